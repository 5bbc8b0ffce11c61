using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Creatures;

public partial class Predator
{
    /// <summary>Seconds the snap onto a ledge takes.</summary>
    public const float SnapTime = 0.1f;

    /// <summary>Per-step collider samples of the clip that carries the beast, or none.</summary>
    [NotSerialized]
    public FrameInterpolation? frameInterpolation;

    /// <summary>The target of the tracking point, or none.</summary>
    [NotSerialized]
    public AnimationTracker? animationTracker;

    /// <summary>A point in the beast's space that glides to the tracker's end during a climb.</summary>
    [NotSerialized]
    public Vector3 trackingPosition;

    /// <summary>The tracking point in world space: the beast's origin except during a climb.</summary>
    public Vector3 TrackingPosition() => Entity.TransformPoint(trackingPosition);

    /// <summary>Grabs a ledge: kinematic, snapped onto it, the landing clip and then the climb.</summary>
    public virtual void ledgeLand(Ledge ledge)
    {
        if (ledgeLanding || !complete || ledge is null)
        {
            return;
        }

        localbody!.Kind = BodyKind.Kinematic;
        ledgeLanding = true;
        frameInterpolation = Interpolation(Animations.ledgegrab_land);
        StartRoutine(Snap(ledge.Entity.Position), nameof(Snap));
        playExclusiveAnimationAndThen(Animations.ledgegrab_land, Continuation.Climb);
    }

    /// <summary>Starts the climb; no game code calls it.</summary>
    public void ledgeLandRecover() => climb();

    /// <summary>Moves the box to a sample of the carrying clip.</summary>
    public void customCollider(Vector2 position, Vector2 size)
    {
        if (box.Exists())
        {
            box!.center = position;
            box.size = size;
            verts = MathOfPlanes.GetVertsFromBox(this);
        }
    }

    /// <summary>The box back at its wake-up size, centred.</summary>
    public void resetColliderPosition() => customCollider(Vector2.Zero, defaultColliderSize);

    /// <summary>Leaves kinematic mode with an end phase that lasts one physics step, then applies the last hint again.</summary>
    public void stopKinematicMode(KinematicEndPhase endPhase)
    {
        if (localbody.Exists())
        {
            localbody!.Kind = BodyKind.Dynamic;
        }

        kinematicEndPhase = endPhase;
        StartRoutine(EndPhaseAfterStep(), nameof(EndPhaseAfterStep));
    }

    /// <summary>Moves the tracking point one equal share of the way left to the tracker's end.</summary>
    public void moveTowards(AnimationTracker tracker)
    {
        var k = (int)Math.Round((tracker.endTime - Now) / Step, System.MidpointRounding.ToEven);
        var m = Math.Max(1, k);
        trackingPosition = (((m - 1) * trackingPosition) + tracker.endPos) / m;
    }

    /// <summary>
    /// Puts the beast back into physics with an animation whose first drawing starts where the carrying clip's ended.
    /// Without a current frame the position stays, but the collider is reset and kinematic mode still ends.
    /// </summary>
    public void warpIntoNonKinematic(Animation animation, KinematicEndPhase endPhase)
    {
        var p0 = SpritePosition();
        playNextAnimation(animation);
        if (animations.Exists() && animations!.State is { } state && FrameInterpolation.TryElement(state.Clip, state.Frame < 0 ? 0 : state.Frame, out var frame))
        {
            animations.ShowFrame(state.Clip.Name, state.Frame < 0 ? 0 : state.Frame);
            var p1 = FramePosition(frame);
            Entity.Position = Entity.TransformPoint(new Vector3(p0.X - p1.X, p0.Y - p1.Y, 0));
        }
        else
        {
            World.Log.Warning($"Beast {Entity.Path} found no frame of {animation.name} to land on; it stays where the climb left it", Entity);
        }

        if (endPhase.turnAround)
        {
            Mirror();
        }

        resetColliderPosition();
        stopKinematicMode(endPhase);
    }

    /// <summary>The climb: the tracker glides to where the climb clip's drawing ends, then back into physics.</summary>
    public void climb()
    {
        PlaySound("climbLedge", false);
        var length = ClipLength(Animations.ledgegrab_climb);
        var end = LastFramePosition(Animations.ledgegrab_climb) - FirstFramePosition(IdleAnimation());
        animationTracker = new AnimationTracker { endPos = new Vector3(end, 0), endTime = Now + (float)length };
        frameInterpolation = Interpolation(Animations.ledgegrab_climb);
        playExclusiveAnimationAndThen(Animations.ledgegrab_climb, Continuation.EndClimb);
    }

    private void KinematicStep()
    {
        if (frameInterpolation is { } samples && samples.MoveNext())
        {
            customCollider(samples.GetPosition(), samples.GetSize());
        }

        if (animationTracker is { } tracker)
        {
            moveTowards(tracker);
        }
    }

    private void EndClimb()
    {
        animationTracker = null;
        trackingPosition = Vector3.Zero;
        warpIntoNonKinematic(IdleAnimation(), new KinematicEndPhase { grounded = true });
        frameInterpolation = null;
        ledgeLanding = false;
        ActOnPlayerPositionHint();
    }

    private IEnumerator<Wait> EndPhaseAfterStep()
    {
        yield return Wait.EndOfPhysicsStep;
        kinematicEndPhase = null;
        ActOnPlayerPositionHint();
    }

    private IEnumerator<Wait> Snap(Vector3 ledgeWorld)
    {
        var toLocal = Entity.WorldToLocal;
        var toWorld = Entity.LocalToWorld;
        var n = (int)MathF.Ceiling((SnapTime / Step) - 1e-4f);
        var o = SpriteOffset();
        var ledge = Vector3.Transform(ledgeWorld, toLocal);
        var l = new Vector2(ledge.X, ledge.Y);
        for (var i = 1; i <= n; i++)
        {
            yield return Wait.EndOfPhysicsStep;
            var local = ((((n - i) * o) + (i * l)) / n) - o;
            Entity.Position = Vector3.Transform(new Vector3(local, 0), toWorld);
        }
    }

    private FrameInterpolation? Interpolation(Animation animation)
    {
        var clip = animations.Exists() ? animations!.Find(animation.name) : null;
        return clip is null ? null : new FrameInterpolation(clip, Step, SpriteScale(), SpriteOffset());
    }

    private Vector2 SpriteScale() => sprite.Exists() ? new Vector2(sprite!.Entity.LocalScale.X, sprite.Entity.LocalScale.Y) : Vector2.One;

    private Vector2 SpriteOffset() => sprite.Exists() ? new Vector2(sprite!.Entity.LocalPosition.X, sprite.Entity.LocalPosition.Y) : Vector2.Zero;

    private float PixelsPerUnit() => sprite.Exists() && sprite!.PixelsPerUnit > 0 ? sprite.PixelsPerUnit : 100f;

    private Vector2 FramePosition(in SheetFrame frame) => FrameInterpolation.ElementCentre(frame, SpriteScale(), SpriteOffset(), PixelsPerUnit());

    private Vector2 SpritePosition()
    {
        if (animations.Exists() && animations!.State is { } state && FrameInterpolation.TryElement(state.Clip, Math.Max(0, state.Frame), out var frame))
        {
            return FramePosition(frame);
        }

        return SpriteOffset();
    }

    private Vector2 FirstFramePosition(Animation animation) =>
        animations.Exists() && FrameInterpolation.TryElement(animations!.Find(animation.name), 0, out var frame) ? FramePosition(frame) : SpriteOffset();

    private Vector2 LastFramePosition(Animation animation)
    {
        var clip = animations.Exists() ? animations!.Find(animation.name) : null;
        return clip is not null && FrameInterpolation.TryElement(clip, clip.Frames.Count - 1, out var frame) ? FramePosition(frame) : SpriteOffset();
    }

    /// <summary>Where and when the tracking point is to arrive.</summary>
    public sealed class AnimationTracker
    {
        /// <summary>The end point, in the beast's space.</summary>
        public Vector3 endPos;

        /// <summary>The game time of arrival.</summary>
        public float endTime;
    }
}
