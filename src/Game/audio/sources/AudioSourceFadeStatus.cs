using Brassholm.Engine;

namespace Brassholm.Audio;

/// <summary>One stepped volume fade of one source between two levels; its user updates it once per physics step.</summary>
public sealed class AudioSourceFadeStatus
{
    /// <summary>Level at the first step.</summary>
    public float start;

    /// <summary>Level after the last step; 0 stops the source instead.</summary>
    public float end;

    /// <summary>Number of steps of the fade.</summary>
    public int steps;

    /// <summary>The next step to run.</summary>
    public int current_step;

    /// <summary>The faded source.</summary>
    public SoundSource source;

    /// <summary>A fade of the source from one level to another in the given number of steps.</summary>
    public AudioSourceFadeStatus(float start, float end, int steps, SoundSource source)
    {
        this.start = start;
        this.end = end;
        this.steps = steps;
        this.source = source;
    }

    /// <summary>True once every step has run.</summary>
    public bool finished => current_step > steps;

    /// <summary>Runs the next step: a level on the way, or at the last step the end level (or a stop for level 0).</summary>
    public void update()
    {
        var k = current_step;
        if (source.Exists())
        {
            if (k < steps)
            {
                source.Volume = SoundTool.DecibelToLinear(start + (k * (end - start) / steps));
            }
            else if (k == steps)
            {
                if (end != 0f)
                {
                    source.Volume = SoundTool.DecibelToLinear(end);
                }
                else
                {
                    source.Stop();
                }
            }
        }

        current_step++;
    }
}
