using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Creatures;

public partial class Predator
{
    /// <summary>The beast's clip table: the clips every beast must have, by space.</summary>
    [NotSerialized]
    public Animation currentAnimation = Animations.idle;

    /// <summary>Per space, how many exclusive animations are still within their clip length.</summary>
    [NotSerialized]
    public int[] exclusiveAnimations = new int[5];

    /// <summary>Where a clip's drawing sits, by animation space.</summary>
    public enum AnimationSpace
    {
        /// <summary>On the ground.</summary>
        Grounded = 0,

        /// <summary>In the air.</summary>
        Airborne = 1,

        /// <summary>On a wall.</summary>
        Climbing = 2,

        /// <summary>Under a ceiling.</summary>
        Ceiling = 3,

        /// <summary>Final: nothing plays after it.</summary>
        Nowhere = 4,
    }

    /// <summary>What runs when a clip's length has passed.</summary>
    public enum Continuation
    {
        /// <summary>Nothing.</summary>
        None = 0,

        /// <summary>After a landing: run on or settle.</summary>
        Recover = 1,

        /// <summary>After a ground turn: mirror.</summary>
        EndTurn = 2,

        /// <summary>After the ledge landing: climb.</summary>
        Climb = 3,

        /// <summary>After the climb: back into physics.</summary>
        EndClimb = 4,

        /// <summary>After the death clip: the beast goes.</summary>
        Destroy = 5,
    }

    /// <summary>Plays an animation unless its space is held by an exclusive one, it is current, or a final one plays.</summary>
    public bool playNextAnimation(Animation animation)
    {
        var current = currentAnimation;
        if (current.space == AnimationSpace.Nowhere
            || (animation.space == current.space && (exclusiveAnimations[(int)current.space] != 0 || ReferenceEquals(animation, current))))
        {
            return false;
        }

        Start(animation);
        return true;
    }

    /// <summary>Whether an exclusive animation may start.</summary>
    public bool canPlayExclusiveAnimation(Animation animation) =>
        !ReferenceEquals(animation, currentAnimation) && currentAnimation.space != AnimationSpace.Nowhere;

    /// <summary>Plays an animation that holds its space for its clip length.</summary>
    public void playExclusiveAnimation(Animation animation) => playExclusiveAnimationAndThen(animation, Continuation.None);

    /// <summary>Plays an animation that holds its space for its clip length, then continues; refused, nothing runs.</summary>
    public void playExclusiveAnimationAndThen(Animation animation, Continuation then)
    {
        if (!canPlayExclusiveAnimation(animation))
        {
            return;
        }

        exclusiveAnimations[(int)animation.space]++;
        Start(animation);
        StartRoutine(AfterClip(ClipLength(animation), (int)animation.space, then));
    }

    /// <summary>Plays an animation and continues after its clip length.</summary>
    public void playAndThen(Animation animation, Continuation then)
    {
        Start(animation);
        StartRoutine(AfterClip(ClipLength(animation), -1, then));
    }

    /// <summary>Turns round: at once in the air, through the turn clip on the ground.</summary>
    public void Turn()
    {
        if (turning || eatingPlayer || extraordinary_animation)
        {
            return;
        }

        if (!Grounded())
        {
            Mirror();
            return;
        }

        var turn = TurnAnimation();
        if (!canPlayExclusiveAnimation(turn))
        {
            return;
        }

        turning = true;
        playExclusiveAnimationAndThen(turn, Continuation.EndTurn);
    }

    /// <summary>The animation the physics step would choose next, or none.</summary>
    public Animation? NextProbableAnimation()
    {
        if (intent == PredatorIntent.Walk && !IsForcedToTurn() && !turning)
        {
            return Animations.walk;
        }

        if (!turning && (running || charging || attacking))
        {
            return attacking ? Animations.attack : charging ? Animations.charge : RunAnimation();
        }

        if (contactAwareBody is not { IsAlive: true } contacts || !contacts.GetSurroundingsData(turnedLeft).ground.contact)
        {
            return null;
        }

        return StandingAnimation();
    }

    /// <summary>The jump's take-off clip.</summary>
    public virtual Animation AirLaunchAnimation() => Animations.air_launch;

    /// <summary>The give-up clip.</summary>
    public virtual Animation ChaseGiveUpAnimation() => Animations.chase_give_up;

    /// <summary>The standing clip.</summary>
    public virtual Animation IdleAnimation() => Animations.idle;

    /// <summary>The running clip.</summary>
    public virtual Animation RunAnimation() => Animations.run;

    /// <summary>The braking clip.</summary>
    public virtual Animation StopAnimation() => Animations.stop;

    /// <summary>The ground turn clip.</summary>
    public virtual Animation TurnAnimation() => Animations.turn;

    /// <summary>A subclass's standing animation; none in the base.</summary>
    public virtual Animation? ExtraOridnaryAnimation(int index) => null;

    private double ClipLength(Animation animation) =>
        animations.Exists() && animations!.Has(animation.name) ? animations.LengthOf(animation.name) : 0;

    private void Start(Animation animation)
    {
        LandingCheck(animation);
        if (animations.Exists() && animations!.Has(animation.name))
        {
            animations.Play(animation.name);
        }

        currentAnimation = animation;
    }

    private void LandingCheck(Animation animation)
    {
        var current = currentAnimation;
        if (animation.space == current.space || current.space == AnimationSpace.Nowhere || audioSources is not { IsAlive: true, Busy: false })
        {
            return;
        }

        if (ReferenceEquals(animation, Animations.ledgegrab_land))
        {
            PlaySound("landLedge", true);
        }
        else if (animation.space == AnimationSpace.Grounded)
        {
            PlaySound("landGround", true);
        }
    }

    private IEnumerator<Wait> AfterClip(double length, int exclusiveSpace, Continuation then)
    {
        yield return Wait.Seconds(length);
        if (exclusiveSpace >= 0)
        {
            exclusiveAnimations[exclusiveSpace]--;
        }

        switch (then)
        {
            case Continuation.Recover:
                Recover();
                break;
            case Continuation.EndTurn:
                EndTurn();
                break;
            case Continuation.Climb:
                frameInterpolation = null;
                climb();
                break;
            case Continuation.EndClimb:
                EndClimb();
                break;
            case Continuation.Destroy:
                Entity.Destroy();
                break;
        }
    }

    private void Recover()
    {
        if (Grounded())
        {
            wantToJump = false;
        }

        if (localbody.Exists() && localbody!.Velocity.X * localbody.Velocity.X >= StopSpeedSquared)
        {
            playNextAnimation(RunAnimation());
        }
        else if (!eatingPlayer)
        {
            playExclusiveAnimation(Animations.air_land_idle_tween);
        }
    }

    private void EndTurn()
    {
        if (dying)
        {
            return;
        }

        turning = false;
        if (NextProbableAnimation() is { } next && animations.Exists() && animations!.Has(next.name))
        {
            animations.ShowFrame(next.name, 0);
        }

        Mirror();
    }

    private void Mirror()
    {
        var s = Entity.LocalScale;
        Entity.LocalScale = new System.Numerics.Vector3(-s.X, s.Y, s.Z);
    }

    /// <summary>One clip of the beast, by name, in its space; compared by identity.</summary>
    public sealed class Animation(string name, AnimationSpace space)
    {
        /// <summary>The clip name.</summary>
        public string name { get; } = name;

        /// <summary>Where its drawing sits.</summary>
        public AnimationSpace space { get; } = space;

        /// <inheritdoc/>
        public override string ToString() => name;
    }

    /// <summary>The clips every beast must have.</summary>
    public static class Animations
    {
        public static readonly Animation air_down = new("air_down", AnimationSpace.Airborne);
        public static readonly Animation air_up = new("air_up", AnimationSpace.Airborne);
        public static readonly Animation air_land = new("air_land", AnimationSpace.Grounded);
        public static readonly Animation air_land_idle_tween = new("air_land_idle_tween", AnimationSpace.Grounded);
        public static readonly Animation air_launch = new("air_launch", AnimationSpace.Grounded);
        public static readonly Animation attack = new("attack", AnimationSpace.Grounded);
        public static readonly Animation charge = new("charge", AnimationSpace.Grounded);
        public static readonly Animation chase_give_up = new("chase_give_up", AnimationSpace.Grounded);
        public static readonly Animation @default = new("default", AnimationSpace.Grounded);
        public static readonly Animation faint = new("faint", AnimationSpace.Grounded);
        public static readonly Animation idle = new("idle", AnimationSpace.Grounded);
        public static readonly Animation ledgegrab_climb = new("ledgegrab_climb", AnimationSpace.Grounded);
        public static readonly Animation ledgegrab_land = new("ledgegrab_land", AnimationSpace.Grounded);
        public static readonly Animation run = new("run", AnimationSpace.Grounded);
        public static readonly Animation stop = new("stop", AnimationSpace.Grounded);
        public static readonly Animation turn = new("turn", AnimationSpace.Grounded);
        public static readonly Animation walk = new("walk", AnimationSpace.Grounded);
        public static readonly Animation air_death_killzone = new("air_death_killzone", AnimationSpace.Nowhere);
        public static readonly Animation death_killzone = new("death_killzone", AnimationSpace.Nowhere);
    }
}
