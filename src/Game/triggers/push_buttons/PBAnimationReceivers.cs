using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>A receiver that plays a named clip on a clip player, its own object's unless another is set.</summary>
public class PBAnimationActivator : Behavior, IPBListener
{
    /// <summary>The clip played.</summary>
    public string animationName = string.Empty;

    /// <summary>The clip player used instead of its own object's.</summary>
    public PropertyClipPlayer? customAnimationTarget;

    /// <inheritdoc/>
    public void OnPushButton()
    {
        var player = customAnimationTarget ?? Entity.Get<PropertyClipPlayer>();
        if (player.Exists())
        {
            player!.Play(animationName);
        }
        else
        {
            Receivers.WarnMissing(this, "clip player");
        }
    }
}

/// <summary>A receiver that stops every clip of a clip player, its own object's unless another is set.</summary>
public class PBAnimationStopper : Behavior, IPBListener
{
    /// <summary>The clip player used instead of its own object's.</summary>
    public PropertyClipPlayer? customAnimationTarget;

    /// <inheritdoc/>
    public void OnPushButton()
    {
        var player = customAnimationTarget ?? Entity.Get<PropertyClipPlayer>();
        if (player.Exists())
        {
            player!.Stop();
        }
        else
        {
            Receivers.WarnMissing(this, "clip player");
        }
    }
}

/// <summary>A receiver that plays a named clip on the sprite-sheet player of its own object.</summary>
public class PBSpriteAnimationActivator : Behavior, IPBListener
{
    /// <summary>The clip played.</summary>
    public string animationName = string.Empty;

    /// <summary>The sprite-sheet player of its own object, taken at wake.</summary>
    [NotSerialized]
    public SpritePlayer? animations;

    /// <inheritdoc/>
    public void OnPushButton()
    {
        if (animations.Exists())
        {
            animations!.Play(animationName);
        }
        else
        {
            Receivers.WarnMissing(this, "sprite player");
        }
    }

    protected override void OnWake() => animations = Entity.Get<SpritePlayer>();
}

/// <summary>A receiver that starts a particle system playing.</summary>
public class PBParticleActivator : Behavior, IPBListener
{
    /// <summary>The particles started.</summary>
    public ParticleSpawner? remoteTarget;

    /// <inheritdoc/>
    public void OnPushButton()
    {
        if (remoteTarget.Exists())
        {
            remoteTarget!.Play();
        }
        else
        {
            Receivers.WarnMissing(this, "particle system");
        }
    }
}
