using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Creatures;

/// <summary>The three looks of the soldier.</summary>
public enum SoldierVariation
{
    /// <summary>The first look.</summary>
    _1 = 0,

    /// <summary>The second look.</summary>
    _2 = 1,

    /// <summary>The third look.</summary>
    _3 = 2,
}

/// <summary>The soldier, a chasing beast in three looks with their own clips and give-up sounds; it bursts into particles when it dies.</summary>
public partial class Soldier : Predator
{
    /// <summary>The look.</summary>
    public SoldierVariation variation;

    /// <inheritdoc/>
    public override Animation AirLaunchAnimation() => SoldierAnimations.airLaunchAnimations[(int)variation];

    /// <inheritdoc/>
    public override Animation ChaseGiveUpAnimation() => SoldierAnimations.giveUpAnimations[(int)variation];

    /// <inheritdoc/>
    public override Animation IdleAnimation() => SoldierAnimations.idleAnimations[(int)variation];

    /// <inheritdoc/>
    public override Animation RunAnimation() => SoldierAnimations.runAnimations[(int)variation];

    /// <inheritdoc/>
    public override Animation StopAnimation() => SoldierAnimations.stopAnimations[(int)variation];

    /// <inheritdoc/>
    public override Animation TurnAnimation() => SoldierAnimations.turnAnimations[(int)variation];

    /// <inheritdoc/>
    public override void giveUpSound() => PlaySound(variation switch
    {
        SoldierVariation._2 => "chaseGiveUp2",
        SoldierVariation._3 => "chaseGiveUp3",
        _ => "chaseGiveUp",
    }, false);

    /// <summary>A copy of the game's soldier particles at the soldier, under its parent so it outlives the soldier.</summary>
    public override void DeathParticles()
    {
        if (GameConfig.config?.soldierParticles is not { } template)
        {
            return;
        }

        World.Instantiate(template, Entity.Position, System.Numerics.Quaternion.Identity, Entity.Parent);
    }

    protected override void OnWake()
    {
        base.OnWake();
        localSoundConfig = SoundConfig.config?.soldier;
        localSoundConfig?.Retain();
    }

    protected override void OnDestroy() => localSoundConfig?.Release();

    /// <summary>The soldier's numbered clips, by look.</summary>
    public static class SoldierAnimations
    {
        /// <summary>Take-off clips.</summary>
        public static readonly IReadOnlyList<Animation> airLaunchAnimations = Looks("air_launch");

        /// <summary>Give-up clips.</summary>
        public static readonly IReadOnlyList<Animation> giveUpAnimations = Looks("chase_give_up");

        /// <summary>Standing clips.</summary>
        public static readonly IReadOnlyList<Animation> idleAnimations = Looks("idle");

        /// <summary>Running clips.</summary>
        public static readonly IReadOnlyList<Animation> runAnimations = Looks("run");

        /// <summary>Braking clips.</summary>
        public static readonly IReadOnlyList<Animation> stopAnimations = Looks("stop");

        /// <summary>Turn clips.</summary>
        public static readonly IReadOnlyList<Animation> turnAnimations = Looks("turn");

        private static Animation[] Looks(string name) =>
        [
            new(name + "_1", AnimationSpace.Grounded), new(name + "_2", AnimationSpace.Grounded), new(name + "_3", AnimationSpace.Grounded),
        ];
    }
}

/// <summary>The grue, a chasing beast with its own sounds.</summary>
public class Grue : Predator
{
    protected override void OnWake()
    {
        base.OnWake();
        localSoundConfig = SoundConfig.config?.grue;
        localSoundConfig?.Retain();
    }

    protected override void OnDestroy() => localSoundConfig?.Release();
}

/// <summary>On a direct child of the grue: three clip events reach the grue through it.</summary>
public class GrueAnimationHandler : Behavior
{
    /// <summary>The grue of the parent object.</summary>
    [NotSerialized]
    public Grue? grue;

    /// <summary>Clip event.</summary>
    public void attack() => grue?.endAttack();

    /// <summary>Clip event.</summary>
    public void launch() => grue?.endLaunch();

    /// <summary>Clip event.</summary>
    public void footstepSound() => grue?.footstepSound();

    protected override void OnWake() => grue = Entity.Parent?.Get<Grue>();
}
