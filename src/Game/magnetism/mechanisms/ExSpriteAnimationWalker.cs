using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// A sprite that walks in steps, one per <see cref="WalkRight"/> event of its own clip; its first step starts the
/// push-button receivers of <see cref="startTarget"/>, and it hides when its steps are used up.
/// </summary>
public sealed class ExSpriteAnimationWalker : SceneBehaviour, IPBListener
{
    /// <summary>The walk clip, played again at each step.</summary>
    public string animationName = string.Empty;

    /// <summary>Steps left.</summary>
    public int cycles;

    /// <summary>The offset of one step.</summary>
    public Vector2 delta;

    /// <summary>The object whose receivers the first step starts.</summary>
    public Entity? startTarget;

    /// <summary>The receivers of <see cref="startTarget"/>, collected when the walker wakes.</summary>
    [NotSerialized]
    public List<IPBListener> listeners = [];

    /// <summary>The sprite animation player of its own object.</summary>
    [NotSerialized]
    public SpritePlayer? spriteAnimation;

    /// <summary>The sprite of its own object.</summary>
    [NotSerialized]
    public SpriteDrawable? sprite;

    /// <summary>The position restored at each scene enter.</summary>
    [NotSerialized]
    public Vector3 originalPosition;

    /// <summary>The steps restored at each scene enter.</summary>
    [NotSerialized]
    public int originalCycles;

    /// <summary>Shows the sprite.</summary>
    public void OnPushButton() => SetShown(true);

    public override void OnSceneEnter()
    {
        base.OnSceneEnter();
        Entity.LocalPosition = originalPosition;
        cycles = originalCycles;
    }

    /// <summary>One step: the first one starts the receivers; once the steps are used up the sprite hides instead.</summary>
    public void WalkRight()
    {
        if (cycles == originalCycles)
        {
            PBPushGuard.Forward(this, listeners);
        }
        else if (cycles <= 0)
        {
            SetShown(false);
            return;
        }

        Entity.LocalPosition += new Vector3(delta, 0);
        spriteAnimation?.Play(animationName);
        cycles--;
    }

    protected override void OnWake()
    {
        PBPushGuard.Collect(startTarget, listeners, this);
        spriteAnimation = Entity.Get<SpritePlayer>();
        sprite = Entity.Get<SpriteDrawable>();
        SetShown(false);
        originalPosition = Entity.LocalPosition;
        originalCycles = cycles;
    }

    private void SetShown(bool shown)
    {
        if (sprite is { IsAlive: true })
        {
            sprite.Enabled = shown;
        }
    }
}
