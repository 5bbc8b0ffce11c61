using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.SoundSets;

namespace Brassholm.Players;

/// <summary>
/// The one player character: a rigid body with a box collider moved by forces computed once per physics step from
/// momentum targets, its contact tracker, its button state, its magnetic body and its sounds. Movement, animation,
/// abilities and death are further parts of this class, one file per concern.
/// </summary>
public partial class Player : Behavior, IContactAware, IRainAware, IOneLiveInstance
{
    /// <summary>Touched on the right.</summary>
    public const long Right = ContactAwareBody.Right;

    /// <summary>Touched above right.</summary>
    public const long AboveRight = ContactAwareBody.AboveRight;

    /// <summary>Touched above.</summary>
    public const long Above = ContactAwareBody.Above;

    /// <summary>Touched above left.</summary>
    public const long AboveLeft = ContactAwareBody.AboveLeft;

    /// <summary>Touched on the left.</summary>
    public const long Left = ContactAwareBody.Left;

    /// <summary>Touched below left.</summary>
    public const long BeneathLeft = ContactAwareBody.BeneathLeft;

    /// <summary>Touched below.</summary>
    public const long Beneath = ContactAwareBody.Beneath;

    /// <summary>Touched below right.</summary>
    public const long BeneathRight = ContactAwareBody.BeneathRight;

    /// <summary>Number of sectors.</summary>
    public const int numDirections = ContactAwareBody.numDirections;

    /// <summary>The player's position, refreshed every physics step.</summary>
    public static Vector3 position
    {
        get => Statics.position;
        set => Statics.position = value;
    }

    private static Player? _player
    {
        get => Statics.player;
        set => Statics.player = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>The four corners of the player's collision box in its own local space (lower left first, clockwise).</summary>
    [NotSerialized]
    public Vector2[] verts = [.. MathOfPlanes.StandardSquare];

    /// <summary>The player's own transform, which areas map <see cref="verts"/> through.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>The player's sound set.</summary>
    [NotSerialized]
    public PlayerSounds? localSoundConfig;

    /// <summary>The scene clip store passed with player sounds; never set, so player sounds use the persistent bank.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>Plays the looping charge sounds.</summary>
    [NotSerialized]
    public ChargeSoundEmitter? chargeSoundEmitter;

    /// <summary>Sources for all player sounds.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The player's body.</summary>
    [NotSerialized]
    public PhysicsBody? localbody;

    /// <summary>Gravity force applied each physics step; its y switches between 0 and <see cref="gravityForce"/>.</summary>
    public Vector3 gravity = new(0, -29, 0);

    /// <summary>Speed above which the air-rush sound plays.</summary>
    public float wooshSoundSpeed = 4;

    /// <summary>Air-rush volume by speed, with the suit.</summary>
    public HermiteCurve? wooshCurve;

    /// <summary>Air-rush volume by speed, without the suit.</summary>
    public HermiteCurve? wooshCurveNoHood;

    /// <summary>Set while the player is inside a no-air-rush area.</summary>
    [NotSerialized]
    public bool wooshSoundsMuted;

    /// <summary>Camera target handed to the camera when watching starts.</summary>
    [NotSerialized]
    public Vector3 watchZoneTarget;

    /// <summary>Blend time handed to the camera when watching starts.</summary>
    [NotSerialized]
    public float watchZoneDuration;

    /// <summary>A puppet-show area to play when watching starts.</summary>
    [NotSerialized]
    public IWatchShow? theaterArea;

    /// <summary>Set by fly areas while the player is inside.</summary>
    [NotSerialized]
    public bool inFlyZone;

    /// <summary>The wall in front is climbable.</summary>
    [NotSerialized]
    public bool byClimbableWall;

    /// <summary>An object touches the player's front.</summary>
    [NotSerialized]
    public bool byWall;

    /// <summary>The player stands looking up or down.</summary>
    [NotSerialized]
    public bool lookingUp, lookingDown;

    /// <summary>Where the player was when it last left all support.</summary>
    [NotSerialized]
    public Vector3 liftOffPosition;

    /// <summary>The player is off all support and <see cref="liftOffPosition"/> is valid.</summary>
    [NotSerialized]
    public bool liftOff;

    /// <summary>Physics steps spent pressing against a wall, counted up to 10.</summary>
    [NotSerialized]
    public int pushingVotes;

    /// <summary>The player stands watching a watch-zone target; watching without changing its pose.</summary>
    [NotSerialized]
    public bool watching, watchingIgnorantly;

    /// <summary>Footsteps use the rainy sound.</summary>
    [NotSerialized]
    public bool rainy;

    /// <summary>The air-rush sound is running.</summary>
    [NotSerialized]
    public bool playingWooshSound;

    /// <summary>The air-rush source.</summary>
    [NotSerialized]
    public ManagedAudioSource? wooshAudioSource;

    /// <summary>The local scale when the player woke; its x is the facing-right scale.</summary>
    [NotSerialized]
    public Vector3 fullScale;

    /// <summary>The box collider's size when the player woke.</summary>
    [NotSerialized]
    public Vector3 defaultColliderSize;

    /// <summary>The player's collider.</summary>
    [NotSerialized]
    public BoxShape? box;

    /// <summary>The contact tracker.</summary>
    [NotSerialized]
    public ContactAwareBody? contactAwareBody;

    /// <summary>The button state.</summary>
    [NotSerialized]
    public PlayerInputController? buttons;

    /// <summary>Body drag while climbing a wall (retuned at wake-up).</summary>
    public float climbDrag = 45;

    /// <summary>Largest climbing force (retuned at wake-up).</summary>
    public float maxClimbForce = 190;

    /// <summary>Local point that the camera and the listener follow.</summary>
    [NotSerialized]
    public Vector3 trackingPosition;

    /// <summary>Speed above which drag is applied.</summary>
    public float maxSpeed = 1;

    /// <summary>Running target momentum.</summary>
    public float maxRunMomentum = 6;

    /// <summary>Largest running force.</summary>
    public float maxRunForce = 45;

    /// <summary>Climbing target momentum.</summary>
    public float maxClimbMomentum = 3;

    /// <summary>Climb clip speed at full climbing momentum.</summary>
    public float climbAnimationSpeed = 1;

    /// <summary>Upward momentum of a jump (retuned at wake-up).</summary>
    public float jumpMomentum = 12;

    /// <summary>Pushing target momentum.</summary>
    public float maxPushMomentum = 3;

    /// <summary>Largest pushing force.</summary>
    public float maxPushForce = 90;

    /// <summary>Target momentum of walking with the crown.</summary>
    public float maxWalkCrownMomentum = 9;

    /// <summary>Largest force of walking with the crown.</summary>
    public float maxWalkCrownForce = 90;

    /// <summary>Drag computed at the start of the physics step.</summary>
    [NotSerialized]
    public float currentDrag;

    /// <summary>The normal gravity y, taken from <see cref="gravity"/> when the player wakes; 0 after <see cref="MakeWeightless"/>.</summary>
    [NotSerialized]
    public float gravityForce;

    /// <summary>The live player, or nothing.</summary>
    public static Player? player => _player is { IsAlive: true } ? _player : null;

    /// <inheritdoc/>
    public bool AnotherIsLive => player is { } live && !ReferenceEquals(live, this);

    /// <summary>The air-rush curve for the current gear.</summary>
    public HermiteCurve? wooshCurveCurrent => haveSuit ? wooshCurve : wooshCurveNoHood;

    /// <summary>Grounded now, without the grace.</summary>
    public bool Grounded => _grounded(false);

    /// <summary>Where the camera looks: the tracking point, 6 units up or down while the camera looks so.</summary>
    public Vector3 CameraTrackingPosition
    {
        get
        {
            var local = trackingPosition;
            if (buttons is { } b)
            {
                if (b.cameraUp)
                {
                    local.Y += 6;
                }

                if (b.cameraDown)
                {
                    local.Y -= 6;
                }
            }

            return Entity.TransformPoint(local);
        }
    }

    /// <summary>Where the audio listener stands: the tracking point in world space.</summary>
    public Vector3 MicTrackingPosition => Entity.TransformPoint(trackingPosition);

    /// <summary>The phase's grounded while an end phase lasts; otherwise the tracker's ground, or also its grace when accepted.</summary>
    public bool _grounded(bool acceptIfGracing)
    {
        if (kinematicEndPhase is { } phase)
        {
            return phase.grounded;
        }

        if (contactAwareBody is not { } tracker)
        {
            return false;
        }

        // The grace widens ground contact; it never replaces it, or a player standing still could not take off.
        return tracker.IsGrounded() || (acceptIfGracing && tracker.GroundGracing());
    }

    /// <summary>The player faces left (negative x scale).</summary>
    public bool _turnedLeft() => Entity.LocalScale.X < 0;

    /// <summary>Applies a force for exactly one physics step, as an impulse of force × step length.</summary>
    public void NewAddForce(Vector3 force)
    {
        if (localbody is { IsAlive: true } body)
        {
            body.AddForce(new Vector2(force.X, force.Y) * FixedStep, ForceMode.Impulse);
        }
    }

    /// <summary>Takes <see cref="verts"/> from the player's box collider again (the unit square without one).</summary>
    public void _buildVertsFromBox()
    {
        var shape = box.Exists() ? box : Entity.Get<BoxShape>();
        if (verts.Length != 4 || ReferenceEquals(verts, MathOfPlanes.StandardSquare))
        {
            verts = new Vector2[4];
        }

        // Filled in place: kinematic moves rebuild the corners every physics step.
        var (c, half) = shape is null ? (Vector2.Zero, new Vector2(0.5f)) : (shape.center, shape.size * 0.5f);
        verts[0] = new Vector2(c.X - half.X, c.Y - half.Y);
        verts[1] = new Vector2(c.X - half.X, c.Y + half.Y);
        verts[2] = new Vector2(c.X + half.X, c.Y + half.Y);
        verts[3] = new Vector2(c.X + half.X, c.Y - half.Y);
    }

    /// <summary>Blocks the input for some seconds.</summary>
    public IEnumerator<Wait> BlockMovementForSeconds(float seconds)
    {
        BlockMovement();
        yield return Wait.Seconds(seconds);
        UnBlockMovement();
    }

    /// <summary>Blocks the input, releasing every held control.</summary>
    public void BlockMovement() => buttons?.BlockNone();

    /// <summary>Ends a block of the input.</summary>
    public void UnBlockMovement()
    {
        if (buttons is { } b)
        {
            b.blocked = false;
        }
    }

    /// <summary>Forces a walk to the right with the input blocked.</summary>
    public void WalkBlockedRight() => ForceWalk(right: true);

    /// <summary>Forces a walk to the left with the input blocked.</summary>
    public void WalkBlockedLeft() => ForceWalk(right: false);

    /// <summary>Ends a forced walk.</summary>
    public void StopForcedWalk() => UnBlockMovement();

    /// <summary>The player entered a watch zone.</summary>
    public void EnterWatchZone(bool ignorant)
    {
        watchingIgnorantly = ignorant;
        if (buttons is { } b)
        {
            b.canWatch = true;
        }
    }

    /// <summary>The player left the watch zone.</summary>
    public void LeaveWatchZone()
    {
        watching = false;
        if (buttons is { } b)
        {
            b.watchStart = float.PositiveInfinity;
            b.canWatch = false;
        }
    }

    /// <summary>The player stands watching.</summary>
    public bool IsWatching() => watching;

    /// <summary>Switches the player's gravity off.</summary>
    public void MakeWeightless() => gravityForce = 0;

    /// <inheritdoc/>
    public void SetRainyGraphical(bool r)
    {
    }

    /// <inheritdoc/>
    public void SetRainyAudible(bool r) => rainy = r;

    /// <summary>The contact tracker.</summary>
    public ContactAwareBody? getContactAwareBody() => contactAwareBody;

    /// <summary>The cloak's toggle state.</summary>
    public bool getSuitToggledOn() => buttons is { suitToggledOn: true };

    protected override void OnWake()
    {
        Retune();
        if (player is { } existing && !ReferenceEquals(existing, this))
        {
            World.Log.Error(Entity.Name + " is spawning, but " + existing.Entity.Name + " is already present.", existing.Entity);
        }

        _player = this;
        Port<IPlayerPort>.Fill(World, this);
        canBlink = true;
        localTransform = Entity;
        position = Entity.Position;
        box = Entity.Get<BoxShape>();
        _buildVertsFromBox();
        defaultColliderSize = box is null ? Vector3.One : new Vector3(box.size, 0);
        fullScale = Entity.LocalScale;

        Animation.player = this;
        currentAnimation = Animations.idle;

        attractor = Entity.Get<Attractor>();
        if (attractor is not null)
        {
            attractor.Enabled = false;
        }

        audioSources = Entity.Get<AudioSourcePool>();
        chargeSoundEmitter = Entity.Get<ChargeSoundEmitter>();

        // A player without sources of its own (a bare test player) has no use for the sound configuration.
        localSoundConfig = audioSources is null && chargeSoundEmitter is null ? null : SoundConfig.config?.player;
        if (chargeSoundEmitter is { } emitter && localSoundConfig is { } sounds)
        {
            forcedChargeSoundIndex = emitter.AddChargeSoundTripple(sounds.forcedStartCharge, sounds.forcedMaintainCharge, sounds.forcedLooseCharge);
            suitChargeSoundIndex = emitter.AddChargeSoundTripple(sounds.suitStartCharge, sounds.suitMaintainCharge, sounds.suitLooseCharge);
            staffChargeSoundIndex = emitter.AddChargeSoundTripple(sounds.staffStartCharge, sounds.staffMaintainCharge, sounds.staffLooseCharge, useAttractor: false);
        }

        localbody = Entity.Get<PhysicsBody>();
        zapController = Entity.GetInChildren<Zap>(includeInactive: true);
        grabHand = Entity.GetInChildren<GrabHand>(includeInactive: true);
        if (Entity.GetInChildren<AnimationHandler>(includeInactive: true) is { } handler)
        {
            sprite = handler.Entity.Get<SpriteDrawable>();
            animations = handler.Entity.Get<SpritePlayer>();
        }

        contactAwareBody = Entity.Get<ContactAwareBody>();
        contactAwareBody?.SetListener(this);
        buttons = Entity.Get<PlayerInputController>();
        if (buttons is not null)
        {
            buttons.listener = this;
        }

        OnPlayerWake();
        gravityForce = gravity.Y;

        // Until the tracker first reports ground, the player counts as grounded and landings are not reported.
        kinematicEndPhase = new KinematicEndPhase { grounded = true };
        localSoundConfig?.PreloadPersistentSounds();
        StartRoutine(leaveOverride(), nameof(leaveOverride));
        StartRoutine(BlockMovementForSeconds(1), nameof(BlockMovementForSeconds));
    }

    protected override void OnStart()
    {
        var scale = Entity.LocalScale;
        Entity.LocalScale = scale with { X = -fullScale.X };
        Entity.LocalScale = scale with { X = fullScale.X };
        canBlink = true;
        OnPlayerStart();
    }

    protected override void OnFixedStep() => PhysicsStep();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_player, this))
        {
            _player = null;
        }

        Port<IPlayerPort>.Release(World, this);

        if (ReferenceEquals(Animation.player, this))
        {
            Animation.player = null;
        }

        OnPlayerDestroyed();
    }

    /// <summary>The wake-up steps of the other parts of the player (hands, zap, glove, rim, rumble).</summary>
    partial void OnPlayerWake();

    /// <summary>The start steps of the other parts of the player.</summary>
    partial void OnPlayerStart();

    /// <summary>The destruction steps of the other parts of the player.</summary>
    partial void OnPlayerDestroyed();

    private float FixedStep => (float)World.Clock.FixedStep;

    // Tuning values are given for one step length; these keep climbing and jumping alike across step lengths.
    private void Retune()
    {
        var dt = FixedStep;
        climbDrag = dt * 6750f;
        maxClimbForce = dt * 28500f;
        var t = Math.Clamp((dt - 0.008333333f) / (0.03333333f - 0.008333333f), 0f, 1f);
        jumpMomentum *= 1f + (t * 0.0316666f);
        climbDrag = dt switch
        {
            > 0.0045f and < 0.0055f => 38.84891f,
            > 0.006f and < 0.007f => 45f,
            > 0.008f and < 0.009f => 48.12835f,
            > 0.0099f and < 0.011f => 49.09095f,
            > 0.012f and < 0.014f => 43.33339f,
            > 0.015f and < 0.017f => 36f,
            > 0.018f and < 0.022f => 30f,
            > 0.03f and < 0.035f => 17f,
            _ => climbDrag,
        };
    }

    private void ForceWalk(bool right)
    {
        if (buttons is not { } b)
        {
            return;
        }

        if (right)
        {
            b.moveLeft = false;
        }
        else
        {
            b.moveRight = false;
        }

        b.moveUp = b.moveDown = false;
        b.jump = b.jumpFixedOnce = b.jumpButtonOnce = false;
        b.positive = b.negative = b.suitPositive = b.suitNegative = false;
        b.blocked = true;
        if (right)
        {
            b.moveRight = true;
        }
        else
        {
            b.moveLeft = true;
        }
    }
}
