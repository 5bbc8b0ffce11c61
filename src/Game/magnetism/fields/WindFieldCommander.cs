using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>Switches a set of wind fields together and blows timed gusts.</summary>
public class WindFieldCommander : Behavior
{
    /// <summary>The fields it commands.</summary>
    public WindField[] windArray = [];

    /// <summary>A gust is blowing.</summary>
    [NotSerialized]
    public bool gust;

    /// <summary>Game time at which the gust began.</summary>
    [NotSerialized]
    public float gustTimer;

    /// <summary>Seconds the gust lasts.</summary>
    [NotSerialized]
    public float blowTime;

    /// <summary>Starts every field, in array order.</summary>
    public void StartAllWinds()
    {
        for (var i = 0; i < windArray.Length; i++)
        {
            if (windArray[i].Exists())
            {
                windArray[i].StartWind();
            }
        }
    }

    /// <summary>Stops every field, in array order, each with its own fade-out where set.</summary>
    public void StopAllWinds()
    {
        for (var i = 0; i < windArray.Length; i++)
        {
            if (windArray[i].Exists())
            {
                windArray[i].StopWind();
            }
        }
    }

    /// <summary>Resets every field, in array order.</summary>
    public void ResetAllWinds()
    {
        for (var i = 0; i < windArray.Length; i++)
        {
            if (windArray[i].Exists())
            {
                windArray[i].ResetWindField();
            }
        }
    }

    /// <summary>Starts every field and stops them all in the first frame after <paramref name="seconds"/> have passed.</summary>
    public void GustOfWinds(float seconds)
    {
        StartAllWinds();
        blowTime = seconds;
        gust = true;
        gustTimer = (float)World.Clock.GameTime;
    }

    protected override void OnStart() => gust = false;

    protected override void OnStep()
    {
        if (gust && (float)World.Clock.GameTime - gustTimer > blowTime)
        {
            gust = false;
            StopAllWinds();
        }
    }
}
