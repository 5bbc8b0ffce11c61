using System;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>
/// Turns the frame of the clip "Piston Room Cog" as far as its sources have moved: the whole-number sum of their
/// values, times <see cref="multiplier"/>, wrapped into the default clip's frames.
/// </summary>
public class AnimationConnection : Behavior
{
    /// <summary>The clip whose frame is shown.</summary>
    public const string ClipName = "Piston Room Cog";

    /// <summary>The sprite player on this object.</summary>
    [NotSerialized]
    public SpritePlayer? spriteAnimation;

    /// <summary>The frame count of that player's default clip.</summary>
    [NotSerialized]
    public int frames;

    /// <summary>One value per source slot.</summary>
    [NotSerialized]
    public float[] currentValues = [];

    /// <summary>Scales the summed value.</summary>
    public float multiplier = 1f;

    /// <summary>The sources, in slot order.</summary>
    [NotSerialized]
    public readonly System.Collections.Generic.List<AnimationSource> allAnimationSources = [];

    /// <summary>Adds a source unless it is there and returns its slot.</summary>
    public int AddSource(AnimationSource source)
    {
        if (!allAnimationSources.Contains(source))
        {
            allAnimationSources.Add(source);
        }

        return allAnimationSources.IndexOf(source);
    }

    /// <summary>Zeroes the source's slot and forgets the source.</summary>
    public void RemoveSource(AnimationSource source)
    {
        if (source.localIndex >= 0 && source.localIndex < currentValues.Length)
        {
            currentValues[source.localIndex] = 0;
        }

        allAnimationSources.Remove(source);
    }

    /// <summary>Sets a slot's value and shows the frame the new total gives.</summary>
    public void SetValue(int i, float val)
    {
        if (i < 0)
        {
            return;
        }

        if (i >= currentValues.Length)
        {
            System.Array.Resize(ref currentValues, i + 1);
        }

        currentValues[i] = val;
        var sum = 0f;
        foreach (var value in currentValues)
        {
            sum = MathF.Truncate(sum + value);
        }

        if (frames <= 0 || !spriteAnimation.Exists())
        {
            return;
        }

        var total = sum * multiplier;
        var frame = (int)(((total % frames) + frames) % frames);
        spriteAnimation!.ShowFrame(ClipName, frame);
    }

    protected override void OnWake()
    {
        spriteAnimation = Entity.Get<SpritePlayer>();
        if (spriteAnimation?.DefaultClip is { } name && spriteAnimation.Find(name) is { } clip)
        {
            frames = clip.Frames.Count;
        }
    }
}

/// <summary>A moving part that drives an <see cref="AnimationConnection"/> by its distance from where it woke.</summary>
public class AnimationSource : Behavior
{
    /// <summary>Value per world unit moved.</summary>
    public float outputFactor = 1f;

    /// <summary>The connection driven.</summary>
    public AnimationConnection? ac;

    /// <summary>The world position at wake.</summary>
    [NotSerialized]
    public Vector3 startPos;

    /// <summary>This source's slot in the connection.</summary>
    [NotSerialized]
    public int localIndex = -1;

    protected override void OnWake()
    {
        if (ac.Exists())
        {
            localIndex = ac!.AddSource(this);
        }
        else
        {
            World.Log.Error(Entity.Path + ": an animation source needs its connection", Entity);
        }

        startPos = Entity.Position;
    }

    protected override void OnStep()
    {
        if (ac.Exists())
        {
            ac!.SetValue(localIndex, Vector3.Distance(Entity.Position, startPos) * outputFactor);
        }
    }

    protected override void OnDestroy()
    {
        if (ac.Exists())
        {
            ac!.RemoveSource(this);
        }
    }
}
