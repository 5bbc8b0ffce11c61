using Brassholm.Engine;

namespace Brassholm.Menus;

/// <summary>Which way a clip runs.</summary>
public enum AnimationMode
{
    /// <summary>Forwards.</summary>
    Standard = 0,

    /// <summary>Backwards.</summary>
    Reverse = 1,
}

/// <summary>
/// Plays the named clips of the object's clip player on real time, so that menu elements animate while the game is
/// paused. A clip asked for while another plays only turns the playing one round where it is.
/// </summary>
public sealed class GUIAnimate : Behavior
{
    /// <summary>Real time of the last frame.</summary>
    [NotSerialized]
    public float timeAtLastFrame;

    /// <summary>Real seconds since the last frame.</summary>
    [NotSerialized]
    public float deltaTime;

    /// <summary>Kept with the component; nothing reads it.</summary>
    [NotSerialized]
    public bool turnOffNextTurn;

    /// <summary>The clip state being driven.</summary>
    [NotSerialized]
    public PropertyClipState? currState;

    /// <summary>The direction the clip runs.</summary>
    [NotSerialized]
    public AnimationMode currMode = AnimationMode.Standard;

    /// <summary>Kept with the component; nothing reads it.</summary>
    [NotSerialized]
    public float startTime;

    /// <summary>Seconds into the clip.</summary>
    [NotSerialized]
    public float accumTime;

    /// <summary>A clip is being driven.</summary>
    [NotSerialized]
    public bool isPlaying;

    /// <summary>The length of the driven clip.</summary>
    [NotSerialized]
    public float lengthOfCurrent;

    private PropertyClipPlayer? player;

    private float Now => (float)World.Clock.RealTime;

    protected override void OnWake()
    {
        player = Entity.Get<PropertyClipPlayer>();
        timeAtLastFrame = Now;
    }

    protected override void OnStep()
    {
        var now = Now;
        deltaTime = now - timeAtLastFrame;
        timeAtLastFrame = now;
        if (isPlaying)
        {
            Advance();
        }
    }

    /// <summary>Plays the clip forwards, or turns a playing clip forwards.</summary>
    public void PlayAnimation(string clip) => Play(clip, AnimationMode.Standard);

    /// <summary>Plays the clip backwards, or turns a playing clip backwards.</summary>
    public void PlayBackwards(string clip) => Play(clip, AnimationMode.Reverse);

    /// <summary>Finishes a playing clip at once, then plays the clip forwards.</summary>
    public void PlayAnimationImportant(string clip)
    {
        Finish();
        Play(clip, AnimationMode.Standard);
    }

    /// <summary>Finishes a playing clip at once, then plays the clip backwards.</summary>
    public void PlayBackwardsImportant(string clip)
    {
        Finish();
        Play(clip, AnimationMode.Reverse);
    }

    /// <summary>Stops any clip and shows the named clip's first pose, as if it had never played.</summary>
    public void Rewind(string clip)
    {
        Finish();
        if (player is null || !player.IsAlive || player[clip] is not { } state)
        {
            return;
        }

        foreach (var other in player.States)
        {
            other.Enabled = false;
        }

        state.Speed = 0;
        state.Weight = 1;
        state.Enabled = true;
        state.Time = 0;
        player.Sample();
        state.Enabled = false;
        currState = null;
    }

    private void Play(string clip, AnimationMode mode)
    {
        currMode = mode;
        if (isPlaying || player is null || !player.IsAlive || player[clip] is not { } state)
        {
            return;
        }

        foreach (var other in player.States)
        {
            if (other != state)
            {
                other.Enabled = false;
            }
        }

        state.Speed = 0;
        state.Weight = 1;
        state.Enabled = true;
        currState = state;
        lengthOfCurrent = (float)state.Length;
        accumTime = mode == AnimationMode.Standard ? 0 : lengthOfCurrent;
        state.Time = accumTime;
        isPlaying = true;
        player.Sample();
    }

    private void Advance()
    {
        if (currState is not { } state || player is null || !player.IsAlive)
        {
            isPlaying = false;
            return;
        }

        accumTime += currMode == AnimationMode.Standard ? deltaTime : -deltaTime;
        var ended = currMode == AnimationMode.Standard ? accumTime >= lengthOfCurrent : accumTime <= 0;
        if (ended)
        {
            accumTime = currMode == AnimationMode.Standard ? lengthOfCurrent : 0;
        }

        state.Time = accumTime;
        player.Sample();
        if (ended)
        {
            state.Enabled = false;
            isPlaying = false;
        }
    }

    // Sets a playing clip to the end it runs towards and shows its pose there.
    private void Finish()
    {
        if (!isPlaying)
        {
            return;
        }

        accumTime = currMode == AnimationMode.Standard ? lengthOfCurrent : 0;
        if (currState is { } state && player is not null && player.IsAlive)
        {
            state.Time = accumTime;
            player.Sample();
            state.Enabled = false;
        }

        isPlaying = false;
    }
}
