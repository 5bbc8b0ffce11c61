using System;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>How a tile strip fits a size that is not a whole number of tiles.</summary>
public enum SqueezeMode
{
    /// <summary>The last tile is cut.</summary>
    Clip = 0,

    /// <summary>The tiles are stretched to fit.</summary>
    Scale = 1,
}

/// <summary>The sides of a tile piece that get corner tiles.</summary>
[Flags]
public enum AutotileBaseCorner
{
    /// <summary>No corner.</summary>
    None = 0,

    /// <summary>The left end.</summary>
    Left = 1,

    /// <summary>The right end.</summary>
    Right = 2,

    /// <summary>The bottom end.</summary>
    Bottom = 4,

    /// <summary>The top end.</summary>
    Top = 8,
}

/// <summary>
/// A tile piece whose texture runs through the frames of its animation set, one frame each time its frame duration
/// has passed on game time.
/// </summary>
public class AutotileAnimation : AutotileBase
{
    /// <summary>The animation set's name.</summary>
    public string tilesetKey = "";

    /// <summary>How the strip fits its size.</summary>
    public SqueezeMode squeezeMode;

    /// <summary>The sides that get corner tiles.</summary>
    public AutotileBaseCorner useCorner;

    /// <summary>The set's own frame rate.</summary>
    public float framesPerSecond = 10f;

    /// <summary>The frame rate used instead when <see cref="useFramerateOverride"/> is set.</summary>
    public float framerateOverride = 10f;

    /// <summary>Number of frames in the strip; the frame index wraps at it.</summary>
    public int frameCount = 1;

    /// <summary>Seconds per frame; an owner may write it directly to change the rate at once.</summary>
    public float _frameDuration = 0.1f;

    /// <summary>The frame shown now.</summary>
    [NotSerialized]
    public int currentFrame;

    /// <summary>Game time gathered towards the next frame.</summary>
    [NotSerialized]
    public float frameTime;

    private bool framerateOverrideSelected;

    /// <summary>Whether the piece skips the shared frame cache.</summary>
    public bool bypass_cache { get; set; }

    /// <summary>Selects <see cref="framerateOverride"/> (true) or <see cref="framesPerSecond"/> and sets the frame duration from it.</summary>
    public bool useFramerateOverride
    {
        get => framerateOverrideSelected;
        set
        {
            framerateOverrideSelected = value;
            _frameDuration = 1f / MathF.Max(0.01f, value ? framerateOverride : framesPerSecond);
        }
    }

    /// <summary>Starts the animation again from its first frame.</summary>
    public void Reset()
    {
        currentFrame = 0;
        frameTime = 0f;
    }

    protected override void OnStep()
    {
        frameTime += (float)World.Clock.DeltaTime;

        // A duration that is not positive would never be used up: then one frame per frame.
        if (!(_frameDuration > 0f))
        {
            NextFrame();
            frameTime = 0f;
            return;
        }

        while (frameTime >= _frameDuration)
        {
            frameTime -= _frameDuration;
            NextFrame();
        }
    }

    private void NextFrame() => currentFrame = frameCount > 1 ? (currentFrame + 1) % frameCount : 0;
}
