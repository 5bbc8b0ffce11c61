using System;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;

namespace Brassholm.Creatures;

/// <summary>
/// Base of the small walkers: a body with a box and a contact tracker that walks the way it faces towards a fixed
/// momentum over its ground, turns at walls and when it stops making progress, flattens under a ceiling, folds up
/// when it loses the ground and unfolds once it rests. Facing is the sign of its x scale.
/// </summary>
public partial class Monster : SceneBehaviour, IContactAware, ISceneSoundsHolder
{
    /// <summary>Squared step length below which a walking step counts as stale (0.006 units).</summary>
    public const float StaleStepSquared = 3.6e-5f;

    /// <summary>Stale steps after which a walker turns round (it turns at the next one).</summary>
    public const int MaxStaleFrames = 90;

    /// <summary>Resting steps after which a folded walker unfolds (it unfolds at the next one).</summary>
    public const int MaxRestFrames = 4;

    /// <summary>Seconds from enabling or unfolding to walking.</summary>
    public const float StartDelay = 0.2f;

    /// <summary>Box height while flattened, as a share of the full height.</summary>
    public const float ClampedShare = 0.6f;

    /// <summary>The momentum along x, relative to the ground, the walker drives towards.</summary>
    public float maxMomentum = 1.75f;

    /// <summary>Upper bound of the driving force.</summary>
    public float maxForce = 20f;

    /// <summary>Whether a ceiling contact squeezes the walker flat.</summary>
    public bool willClamp;

    /// <summary>Its own transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>Its box collider; its height changes while clamped.</summary>
    [NotSerialized]
    public BoxShape? box;

    /// <summary>The current state.</summary>
    [NotSerialized]
    public CharacterState state;

    /// <summary>The animation chooser on the same object.</summary>
    [NotSerialized]
    public MonsterAnimationController? animationController;

    /// <summary>The clip store its sounds play from.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>Its contact tracker.</summary>
    [NotSerialized]
    public ContactAwareBody? contactAwareBody;

    /// <summary>Physics steps spent resting while folded.</summary>
    [NotSerialized]
    public int restFrames;

    /// <summary>Consecutive walking steps with almost no movement.</summary>
    [NotSerialized]
    public int staleFrames;

    /// <summary>World position at the end of the previous physics step.</summary>
    [NotSerialized]
    public Vector3 previousPos;

    /// <summary>Box height while flattened.</summary>
    [NotSerialized]
    public float clampedHeight;

    /// <summary>The box's height at creation.</summary>
    [NotSerialized]
    public float originalHeight;

    /// <summary>A direction was forced while the walker was not walking.</summary>
    [NotSerialized]
    public bool forcedToTurn;

    /// <summary>That forced direction.</summary>
    [NotSerialized]
    public MonsterDirection forcedTurnDirection;

    /// <summary>The body it pushes.</summary>
    [NotSerialized]
    public PhysicsBody? body;

    /// <summary>False when a part the walker needs is missing; it then takes no steps.</summary>
    [NotSerialized]
    public bool complete;

    private long walkDue = long.MaxValue;
    private long unfoldDue = long.MaxValue;

    /// <summary>Facing left: the x scale is negative.</summary>
    public bool FacingLeft => Entity.LocalScale.X < 0;

    /// <inheritdoc/>
    public virtual void SetSceneSounds(SceneSounds sceneSounds) => this.sceneSounds = sceneSounds;

    /// <summary>Nothing in the base.</summary>
    public virtual void OnCeilingContact()
    {
    }

    /// <summary>A new contact in front: a walking walker turns.</summary>
    public virtual void OnFrontContact()
    {
        if (state == CharacterState.Walking)
        {
            Turn();
        }
    }

    /// <summary>Nothing in the base.</summary>
    public virtual void OnGroundContact()
    {
    }

    /// <summary>The ground is gone: a standing, walking, turning or flattened walker folds up.</summary>
    public virtual void OnGroundContactLost()
    {
        if (state is CharacterState.Idle or CharacterState.Walking or CharacterState.Turning or CharacterState.Clamped)
        {
            state = CharacterState.Airborne;
            OnAirborne();
            Play(MonsterAnimations.fold);
        }
    }

    /// <summary>Starts the turn; the "turn" clip's end finishes it through <see cref="EndTurn"/>.</summary>
    public void Turn()
    {
        state = CharacterState.Turning;
        Play(MonsterAnimations.turn);
        OnTurning();
    }

    /// <summary>Called by the end of the "turn" clip: mirrors the walker and walks on.</summary>
    public void EndTurn()
    {
        if (animationController.Exists())
        {
            animationController!.ForceWalk();
        }

        Mirror();
        state = CharacterState.Idle;
        StartWalking();
    }

    /// <summary>From standing on the ground: applies a forced direction by mirroring, then walks.</summary>
    public void StartWalking()
    {
        if (state != CharacterState.Idle || contactAwareBody is not { IsAlive: true } contacts || !contacts.IsGrounded())
        {
            return;
        }

        if (forcedToTurn)
        {
            forcedToTurn = false;
            if (NeedTurn(forcedTurnDirection))
            {
                Mirror();
            }
        }

        staleFrames = 0;
        state = CharacterState.Walking;
        Play(MonsterAnimations.walk);
    }

    /// <summary>Flattens the walker; the box is resized from the next step on.</summary>
    public void StartClamped()
    {
        state = CharacterState.Clamped;
        Play(MonsterAnimations.clamped);
    }

    /// <summary>From folded: unfolds and walks on 0.2 s later.</summary>
    public void Unfold()
    {
        if (state != CharacterState.Airborne)
        {
            return;
        }

        state = CharacterState.Unfolding;
        OnUnfolding();
        Play(MonsterAnimations.unfold);
        unfoldDue = DueAfterStartDelay();
    }

    /// <summary>Whether the walker must turn round to go that way.</summary>
    public bool NeedTurn(MonsterDirection direction) =>
        direction == MonsterDirection.Right ? Entity.LocalScale.X < 0 : Entity.LocalScale.X > 0;

    /// <summary>Makes the walker go a way: a walking walker turns now, any other remembers it for its next walk.</summary>
    public void ForceDirection(MonsterDirection direction)
    {
        if (state == CharacterState.Walking)
        {
            if (NeedTurn(direction))
            {
                Turn();
            }

            return;
        }

        forcedToTurn = true;
        forcedTurnDirection = direction;
    }

    /// <summary>Plays a clip of the walker table through the animation controller.</summary>
    public void Play(MonsterAnimation animation)
    {
        if (animationController.Exists())
        {
            animationController!.Play(animation);
        }
    }

    /// <summary>Called by the walk clip at each footstep; nothing in the base.</summary>
    public virtual void stepSound()
    {
    }

    /// <summary>Sound hook: the walker folded up.</summary>
    public virtual void OnAirborne()
    {
    }

    /// <summary>Sound hook: the walker unfolds.</summary>
    public virtual void OnUnfolding()
    {
    }

    /// <summary>Sound hook: the walker turns.</summary>
    public virtual void OnTurning()
    {
    }

    protected override void OnWake()
    {
        localTransform = Entity;
        box = Entity.Get<BoxShape>();
        body = Entity.Get<PhysicsBody>();
        contactAwareBody = Entity.Get<ContactAwareBody>();
        animationController = Entity.Get<MonsterAnimationController>();
        state = CharacterState.Idle;
        originalHeight = box?.size.Y ?? 1f;
        clampedHeight = ClampedShare * originalHeight;
        previousPos = Entity.Position;
        complete = box is not null && body is not null && contactAwareBody is not null && animationController is not null;
        if (contactAwareBody is not null)
        {
            contactAwareBody.SetListener(this);
        }

        if (!complete)
        {
            World.Log.Error(
                $"Walker {Entity.Path} ({GetType().Name}) needs a BoxShape, a PhysicsBody, a ContactAwareBody and a MonsterAnimationController on its object; it will not walk",
                Entity);
        }
    }

    protected override void OnEnable()
    {
        state = CharacterState.Idle;
        if (complete)
        {
            walkDue = DueAfterStartDelay();
        }
    }

    // As waits would: each delay ends in the first frame that reaches it, after the frame steps.
    protected override void OnLateStep()
    {
        var now = World.Clock.GameTimeNanoseconds;
        if (now >= walkDue)
        {
            walkDue = long.MaxValue;
            StartWalking();
        }

        if (now >= unfoldDue)
        {
            unfoldDue = long.MaxValue;
            FinishUnfolding();
        }
    }

    protected override void OnDisable()
    {
        // Deactivation ends the delays, as it would routines.
        if (!Entity.ActiveInHierarchy)
        {
            walkDue = long.MaxValue;
            unfoldDue = long.MaxValue;
        }
    }

    /// <summary>
    /// Puts back what a life changes on the walker itself (its box, contacts, counters, a forced direction), so that an
    /// object handed out again starts as a fresh copy would.
    /// </summary>
    protected void ResetWalk()
    {
        if (box is not null)
        {
            SetBoxHeight(originalHeight);
        }

        // Its contacts ended while it was away without a word from the physics.
        if (contactAwareBody is not null)
        {
            contactAwareBody.LoseAllCollisions();
            System.Array.Clear(contactAwareBody.latestGraceContact);
            System.Array.Clear(contactAwareBody.graceContactTime);
        }

        restFrames = 0;
        staleFrames = 0;
        forcedToTurn = false;
        previousPos = Entity.Position;
    }

    protected override void OnStart()
    {
        if (sceneSounds is null)
        {
            sceneSounds = Entity.Root.Get<SceneSounds>();
        }
    }

    protected override void OnFixedStep()
    {
        if (complete)
        {
            WalkStep();
        }
    }

    // The delays are due times rather than routines, so that a walker handed out again by a pool starts none.
    private long DueAfterStartDelay() => World.Clock.GameTimeNanoseconds + (long)Math.Round(StartDelay * 1e9);

    private void FinishUnfolding()
    {
        if (state == CharacterState.Unfolding)
        {
            state = CharacterState.Idle;
        }

        StartWalking();
    }

    private void Mirror()
    {
        var scale = Entity.LocalScale;
        Entity.LocalScale = new Vector3(-scale.X, scale.Y, scale.Z);
    }
}
