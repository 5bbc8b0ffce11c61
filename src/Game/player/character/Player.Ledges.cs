using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>
/// Ledges: the grab that snaps the kinematic body onto a ledge, hanging facing the wall or with the back to it, climbing
/// over, jumping off, dropping and letting go, each carried by its clip and ended by a warp into free movement.
/// </summary>
public partial class Player
{
    // The snap onto a ledge takes this long, in whole physics steps.
    private const float SnapTime = 0.1f;
    private const float LetGoTime = 0.5f;

    /// <summary>Ledge grabs are refused.</summary>
    [NotSerialized]
    public bool ledgeLandForbidden;

    /// <summary>The ledge-grabbing hand.</summary>
    [NotSerialized]
    public GrabHand? grabHand;

    private Action? ledgeLandEnded;
    private Action? ledgeHung;
    private Action? ledgeTurnedOut;
    private Action? ledgeTurnedIn;
    private Action? ledgeJumpedOff;
    private Action? ledgeClimbed;

    /// <summary>Grabs <paramref name="ledge"/>: the body turns kinematic and snaps onto it, riding along when the ledge's parent has a body.</summary>
    public void ledgeLand(Ledge ledge)
    {
        if (ledgeLanding || wallLaunching || ledgeLandForbidden || !ledge.Exists() || localbody is not { IsAlive: true } body)
        {
            return;
        }

        // A grab during another carried move, or one whose clip may not play, would leave the body kinematic for good.
        if (body.Kind == BodyKind.Kinematic || !canPlayExclusiveAnimation(Animations.ledgegrab_land))
        {
            return;
        }

        canBlink = false;
        body.Kind = BodyKind.Kinematic;
        ledgeLanding = true;
        contactAwareBody?.LoseAllCollisions();
        startFrameInterpolation(Animations.ledgegrab_land);
        if (ledge.Entity.Parent is { } carrier && carrier.Get<PhysicsBody>() is not null)
        {
            Entity.SetParent(carrier);
        }

        StartRoutine(snapToLedge(ledge), nameof(snapToLedge));
        playExclusiveAnimationAndThen(Animations.ledgegrab_land, ledgeLandEnded ??= () =>
        {
            frameInterpolation = null;
            ledgeLandRecover();
        });
    }

    /// <summary>Moves the player over 0.1 s of physics steps until its drawing offset lies on the ledge.</summary>
    public IEnumerator<Wait> snapToLedge(Ledge ledge)
    {
        var k = (int)MathF.Ceiling(SnapTime / FixedStep);
        var o = DrawingOffset();
        var toWorld = Entity.LocalToWorld;
        var target = Vector3.Transform(ledge.Entity.Position, Entity.WorldToLocal);
        var l = new Vector2(target.X, target.Y);
        for (var i = 1; i <= k; i++)
        {
            var local = ((((k - i) * o) + (i * l)) / k) - o;
            Entity.Position = Vector3.Transform(new Vector3(local, 0), toWorld);
            yield return Wait.EndOfPhysicsStep;
        }
    }

    /// <summary>The end of the grab: hang, or climb over at once when up or jump was held during it.</summary>
    public void ledgeLandRecover() => StartOrRun(Animations.ledgegrab_idle, ledgeHung ??= () =>
    {
        canBlink = true;
        ledgeLanding = false;
        if (ledgeLandClimbing)
        {
            _climb();
            ledgeLandClimbing = false;
        }
        else
        {
            ledgeHangingAny = true;
            ledgeHanging = true;
        }
    });

    /// <summary>Climbs over the ledge; the body lands standing on it when the clip has played out.</summary>
    public void _climb()
    {
        canBlink = false;
        PlayMoveSound(localSoundConfig?.climbLedge);

        TrackTo(Animations.ledgegrab_climb, Animations.idle.name);
        ledgeHangingAny = false;
        ledgeHanging = false;
        startFrameInterpolation(Animations.ledgegrab_climb);
        PlayOrRun(Animations.ledgegrab_climb, ledgeClimbed ??= () =>
        {
            animationTracker = null;
            trackingPosition = Vector3.Zero;
            _warpIntoNonKinematic(Animations.idle, new KinematicEndPhase { grounded = true });
            frameInterpolation = null;
        });
    }

    /// <summary>Lets go of the ledge and falls; the grab hand rests for half a second so the same ledge is not grabbed again at once.</summary>
    public void letGoOfLedge()
    {
        ledgeHangingAny = false;
        ledgeHanging = false;
        StartRoutine(letGoForAWhile(), nameof(letGoForAWhile));
        _warpIntoNonKinematic(Animations.air_down, new KinematicEndPhase());
    }

    /// <summary>Switches the grab hand off for half a second.</summary>
    public IEnumerator<Wait> letGoForAWhile()
    {
        var hand = grabHand is { IsAlive: true } h ? h.Entity : null;
        hand?.SetActive(false);
        yield return Wait.Seconds(LetGoTime);
        if (hand is { IsAlive: true })
        {
            hand.SetActive(true);
        }
    }

    /// <summary>Forbids ledge grabs or allows them again; forbidding lets go of a ledge the player hangs on.</summary>
    public void SetLedgeLandForbidden(bool forbidden)
    {
        if (forbidden && ledgeHangingAny)
        {
            letGoOfLedge();
        }

        ledgeLandForbidden = forbidden;
    }

    // The ledge poses of a kinematic step: hanging, grabbing and hanging with the back to the wall.
    private void ledgeStatesStep()
    {
        if (buttons is not { } b)
        {
            return;
        }

        var toward = _turnedLeft() ? b.moveLeft : b.moveRight;
        var away = _turnedLeft() ? b.moveRight : b.moveLeft;
        if (ledgeHanging)
        {
            ledgeOutTweenLaunching = false;
            if (b.moveUp || b.jump || toward)
            {
                _climb();
            }
            else if (away)
            {
                ledgeHanging = false;
                startFrameInterpolation(Animations.ledgegrab_out_tween);
                ledgeHangingOutTween = true;
                PlayOrRun(Animations.ledgegrab_out_tween, ledgeTurnedOut ??= () =>
                {
                    playExclusiveAnimation(Animations.ledgegrab_out_idle);
                    ledgeHangingOut = true;
                    ledgeHangingOutTween = false;
                    frameInterpolation = null;
                });
            }
            else if (b.moveDown)
            {
                letGoOfLedge();
            }
        }
        else if (ledgeLanding)
        {
            if (b.moveUp || b.jump)
            {
                ledgeLandClimbing = true;
            }
        }
        else if (ledgeHangingOut)
        {
            if (b.moveUp || b.jump || ledgeOutTweenLaunching)
            {
                JumpOffLedge();
            }
            else if (away)
            {
                if (b.moveDown)
                {
                    ledgeHangingAny = false;
                    ledgeHangingOut = false;
                    _warpIntoNonKinematic(Animations.air_down, new KinematicEndPhase { turnAround = true });
                }
            }
            else
            {
                ledgeHangingOut = false;
                startFrameInterpolation(Animations.ledgegrab_in_tween);
                PlayOrRun(Animations.ledgegrab_in_tween, ledgeTurnedIn ??= () =>
                {
                    playExclusiveAnimation(Animations.ledgegrab_idle);
                    ledgeHanging = true;
                    frameInterpolation = null;
                });
            }
        }
    }

    private void JumpOffLedge()
    {
        PlayMoveSound(localSoundConfig?.jumpLedge);

        TrackTo(Animations.ledgegrab_out_launch, Animations.air_up.flippedName);
        ledgeHangingOut = false;
        startFrameInterpolation(Animations.ledgegrab_out_launch);
        PlayOrRun(Animations.ledgegrab_out_launch, ledgeJumpedOff ??= () =>
        {
            ledgeHangingAny = false;
            _warpIntoNonKinematic(Animations.air_up, new KinematicEndPhase { speed = new Vector3(5, 2, 0), turnAround = true, hOffset = 0.15f });
            trackingPosition = Vector3.Zero;
            animationTracker = null;
            frameInterpolation = null;
        });
    }

    // The tracking point glides to where the next clip will put the body, arriving as the carrying clip ends.
    private void TrackTo(Animation carrying, string next)
    {
        var clip = carrying.name;
        var length = animations is { IsAlive: true } p && p.Has(clip) ? (float)p.LengthOf(clip) : 0f;
        animationTracker = new AnimationTracker { endPos = _animationEndPos(clip, next), endTime = GameTime + length };
    }

    // A carried move whose clip may not play completes at once rather than holding the body kinematic.
    private void PlayOrRun(Animation e, Action then)
    {
        if (canPlayExclusiveAnimation(e))
        {
            playExclusiveAnimationAndThen(e, then);
        }
        else
        {
            then();
        }
    }

    private void StartOrRun(Animation e, Action then)
    {
        if (canPlayExclusiveAnimation(e))
        {
            startExclusiveAnimationAndThen(e, then);
        }
        else
        {
            then();
        }
    }
}
