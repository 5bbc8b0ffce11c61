using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;
using Brassholm.SoundSets;

namespace Brassholm.Creatures;

/// <summary>
/// The chasing beast: a ground creature pushed by forces every physics step with its own gravity, four gaits, jumps at
/// jump triggers and ledge grabs. It follows its navigator's hints towards the player, kills the player by touch or by
/// an eating attack, and dies in kill zones or to the staff beam, or faints under a body falling hard on it. Under rain
/// its footsteps turn rainy.
/// </summary>
public partial class Predator : SceneBehaviour, IVulnerable, IMonsterNavigatorListener, IPredator, IRainAware, IContactAware, ISceneSoundsHolder
{
    /// <summary>Squared speed below which the beast counts as stopped.</summary>
    public const float StopSpeedSquared = 0.16f;

    /// <summary>Least time between two facings of a nearby player.</summary>
    public const float NearbyRefacing = 1f;

    /// <summary>Least time between two roaming decisions.</summary>
    public const float RelaxInterval = 2f;

    /// <summary>Least time between two idle sounds.</summary>
    public float timeBetweenIdleSounds;

    /// <summary>Tilt the body to the ground slope.</summary>
    public bool rotateInSlopes;

    /// <summary>Pick idle or walk at random instead of only standing.</summary>
    public bool roamWhenIdle;

    /// <summary>Touching does not kill: the beast kills only by its eating attack.</summary>
    public bool mustEatToKill;

    /// <summary>A body falling hard on the beast faints it.</summary>
    public bool faintingWhenHitFromAbove;

    /// <summary>The player area within attacking distance.</summary>
    public PredatorReach? attackReach;

    /// <summary>The player area within charging distance.</summary>
    public PredatorReach? chargeReach;

    /// <summary>Force added every physics step, in the beast's own axes.</summary>
    public Vector3 gravity = new(0, -29, 0);

    /// <summary>Height change that counts as leaving and landing on the ground.</summary>
    public float liftOffDistance = 0.2f;

    /// <summary>Intent at wake-up.</summary>
    public PredatorIntent startingIntent;

    /// <summary>The staff beam does not kill it.</summary>
    public bool staffBeamProof;

    /// <summary>Speed above which drag grows.</summary>
    public float maxSpeed = 1f;

    /// <summary>The attack gait.</summary>
    public PredatorEngine attackEngine = PredatorEngine.Of(40, 1);

    /// <summary>The charge gait.</summary>
    public PredatorEngine chargeEngine = PredatorEngine.Of(40, 3);

    /// <summary>The run gait.</summary>
    public PredatorEngine runEngine = PredatorEngine.Of(45, 6);

    /// <summary>The walk gait.</summary>
    public PredatorEngine walkEngine = PredatorEngine.Of(20, 3);

    /// <summary>Vertical momentum of a jump.</summary>
    public float jumpMomentum = 12f;

    /// <summary>What the beast is set on doing.</summary>
    [NotSerialized]
    public PredatorIntent intent;

    /// <summary>The last hint applied.</summary>
    [NotSerialized]
    public MonsterNavigationHint playerPositionHint;

    /// <summary>The player is in the beast's own node.</summary>
    [NotSerialized]
    public bool nearby;

    /// <summary>Game time of the last facing of the nearby player.</summary>
    [NotSerialized]
    public float lastNearbyUpdate;

    /// <summary>The last hint was a Low one: jump requests are refused.</summary>
    [NotSerialized]
    public bool ignoringJumps;

    /// <summary>A chase was abandoned; standing shows the give-up clip until its end event.</summary>
    [NotSerialized]
    public bool givenUp;

    /// <summary>Running in the last physics step.</summary>
    [NotSerialized]
    public bool running;

    /// <summary>Charging in the last physics step.</summary>
    [NotSerialized]
    public bool charging;

    /// <summary>Attacking in the last physics step.</summary>
    [NotSerialized]
    public bool attacking;

    /// <summary>A ground turn plays.</summary>
    [NotSerialized]
    public bool turning;

    /// <summary>A jump is under way.</summary>
    [NotSerialized]
    public bool launching;

    /// <summary>A jump trigger asks for a jump.</summary>
    [NotSerialized]
    public bool wantToJump;

    /// <summary>The body the beast stood on when it took off.</summary>
    [NotSerialized]
    public PhysicsBody? launchingFrom;

    /// <summary>A ledge grab and climb are under way.</summary>
    [NotSerialized]
    public bool ledgeLanding;

    /// <summary>Off the ground.</summary>
    [NotSerialized]
    public bool liftOff;

    /// <summary>Where the current air phase is measured from.</summary>
    [NotSerialized]
    public Vector3 liftOffPosition;

    /// <summary>Dying or fainted; never cleared.</summary>
    [NotSerialized]
    public bool dying;

    /// <summary>The eating attack runs.</summary>
    [NotSerialized]
    public bool eatingPlayer;

    /// <summary>A standing animation of the subclass is requested.</summary>
    [NotSerialized]
    public bool extraordinary_animation;

    /// <summary>Which one.</summary>
    [NotSerialized]
    public int extraordinary_animation_index;

    /// <summary>Inside an intraversible edge: the beast moves only while facing <see cref="forcedDirection"/>.</summary>
    [NotSerialized]
    public bool hasForcedDirection;

    /// <summary>The way an intraversible edge allows.</summary>
    [NotSerialized]
    public WalkDirection forcedDirection;

    /// <summary>An ordinary edge suggests a way to a roaming beast.</summary>
    [NotSerialized]
    public bool hasVoluntaryDirection;

    /// <summary>That way.</summary>
    [NotSerialized]
    public WalkDirection voluntaryDirection;

    /// <summary>Game time of the last idle sound.</summary>
    [NotSerialized]
    public float timeOfLastIdleSound;

    /// <summary>Game time of the last roaming decision.</summary>
    [NotSerialized]
    public float timeOfLastRelaxAction;

    /// <summary>Footsteps use the rainy group.</summary>
    [NotSerialized]
    public bool rainy;

    /// <summary>The drag set in the last physics step.</summary>
    [NotSerialized]
    public float currentDrag;

    /// <summary>While set, its grounded flag answers the ground question and its speed drives the body.</summary>
    [NotSerialized]
    public KinematicEndPhase? kinematicEndPhase;

    /// <summary>Its transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>Its body.</summary>
    [NotSerialized]
    public PhysicsBody? localbody;

    /// <summary>Its box collider.</summary>
    [NotSerialized]
    public BoxShape? box;

    /// <summary>The box outline in its own space.</summary>
    [NotSerialized]
    public Vector2[] verts = MathOfPlanes.StandardSquare;

    /// <summary>The box size at wake-up.</summary>
    [NotSerialized]
    public Vector2 defaultColliderSize;

    /// <summary>The local scale at wake-up; the beast is driven towards +x while its x scale equals this one's.</summary>
    [NotSerialized]
    public Vector3 fullScale;

    /// <summary>Its sound sources.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>Its contact tracker.</summary>
    [NotSerialized]
    public ContactAwareBody? contactAwareBody;

    /// <summary>The drawn body.</summary>
    [NotSerialized]
    public SpriteDrawable? sprite;

    /// <summary>The drawn body's clips.</summary>
    [NotSerialized]
    public SpritePlayer? animations;

    /// <summary>The ledge finder.</summary>
    [NotSerialized]
    public PredatorGrabHand? grabHand;

    /// <summary>The clip store its sounds play from.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The beast's sounds; the subclass supplies them.</summary>
    [NotSerialized]
    public PredatorSounds? localSoundConfig;

    /// <summary>False when a part the beast needs is missing; it then takes no steps.</summary>
    [NotSerialized]
    public bool complete;

    private PredatorAnimationHandler? animationHandler;
    private MonsterNavigator? navigator;

    /// <summary>Facing left: the local x scale is negative.</summary>
    public bool turnedLeft => Entity.LocalScale.X < 0;

    private float Now => (float)World.Clock.GameTime;

    private float Step => (float)World.Clock.FixedStep;

    /// <summary>Finds the first part of that type on the beast or its children and connects it.</summary>
    public T? ConnectPredatorPart<T>()
        where T : Component, IPredatorPart
    {
        var part = Entity.GetInChildren<T>(includeInactive: true);
        if (part is not null)
        {
            part.predator = this;
        }

        return part;
    }

    /// <summary>Rain is not drawn on the beast.</summary>
    public virtual void SetRainyGraphical(bool r)
    {
    }

    /// <summary>Stores whether the beast is rained on.</summary>
    public virtual void SetRainyAudible(bool r) => rainy = r;

    /// <inheritdoc/>
    public virtual void SetSceneSounds(SceneSounds sceneSounds) => this.sceneSounds = sceneSounds;

    /// <summary>A hint from the navigator; applied once a ledge move is over.</summary>
    public virtual void OnNewHint(MonsterNavigationHint hint)
    {
        if (dying || !Entity.ActiveInHierarchy)
        {
            return;
        }

        StartRoutine(ApplyHint(hint));
    }

    /// <summary>Whether the beast stands on the ground.</summary>
    public virtual bool Grounded() =>
        kinematicEndPhase is { } phase ? phase.grounded : contactAwareBody is { IsAlive: true } contacts && contacts.IsGrounded();

    /// <summary>Applies the last hint: chase, follow, or give up.</summary>
    public void ActOnPlayerPositionHint()
    {
        var hint = playerPositionHint;
        ignoringJumps = hint is MonsterNavigationHint.LowLeft or MonsterNavigationHint.LowRight;
        if (hint == MonsterNavigationHint.InRange)
        {
            nearby = true;
            intent = PredatorIntent.Approach;
            return;
        }

        nearby = false;
        if (FollowMonsterNavigationHint())
        {
            intent = PredatorIntent.Approach;
        }
        else if (intent == PredatorIntent.Approach)
        {
            givenUp = true;
            intent = roamWhenIdle ? PredatorIntent.Walk : PredatorIntent.Idle;
        }
    }

    /// <summary>Turns towards a directional hint; false for none and in range.</summary>
    public bool FollowMonsterNavigationHint()
    {
        switch (playerPositionHint)
        {
            case MonsterNavigationHint.Left or MonsterNavigationHint.LowLeft:
                if (!turnedLeft)
                {
                    Turn();
                }

                return true;
            case MonsterNavigationHint.Right or MonsterNavigationHint.LowRight:
                if (turnedLeft)
                {
                    Turn();
                }

                return true;
            default:
                return false;
        }
    }

    /// <summary>A jump trigger asks for a jump.</summary>
    public void Jump()
    {
        running = intent == PredatorIntent.Approach;
        if (intent is PredatorIntent.Approach or PredatorIntent.Walk && !ignoringJumps)
        {
            wantToJump = true;
        }
    }

    /// <summary>The jump request ends.</summary>
    public void NoJump() => wantToJump = false;

    /// <summary>An ordinary edge suggests a way; a beast that is not chasing picks idle or walk at once.</summary>
    public void VoluntaryTurn(TurnDirection direction)
    {
        hasVoluntaryDirection = true;
        voluntaryDirection = TurnDirectionToWalkDirection(direction);
        if (intent != PredatorIntent.Approach)
        {
            walkOrStayIdle();
        }
    }

    /// <summary>An edge forbids the other way.</summary>
    public void ForcedTurn(TurnDirection direction)
    {
        hasForcedDirection = true;
        forcedDirection = TurnDirectionToWalkDirection(direction);
    }

    /// <summary>The ordinary edge is left.</summary>
    public void VoluntaryTurnEnd() => hasVoluntaryDirection = false;

    /// <summary>The intraversible edge is left.</summary>
    public void ForcedTurnEnd() => hasForcedDirection = false;

    /// <summary>A turn direction as a way; any is the way opposite to the facing.</summary>
    public WalkDirection TurnDirectionToWalkDirection(TurnDirection direction) => direction switch
    {
        TurnDirection.Left => WalkDirection.Left,
        TurnDirection.Right => WalkDirection.Right,
        _ => turnedLeft ? WalkDirection.Right : WalkDirection.Left,
    };

    /// <summary>An intraversible edge wants the other way.</summary>
    public bool IsForcedToTurn() => hasForcedDirection && forcedDirection != Facing;

    /// <summary>Turns to face left.</summary>
    public void turnLeft()
    {
        if (!turnedLeft)
        {
            Turn();
        }
    }

    /// <summary>Turns to face right.</summary>
    public void turnRight()
    {
        if (turnedLeft)
        {
            Turn();
        }
    }

    /// <summary>Chases the player in the beast's own node.</summary>
    public void chaseNearby()
    {
        nearby = true;
        intent = PredatorIntent.Approach;
    }

    /// <summary>A jump is under way.</summary>
    public bool IsJumping() => launching;

    /// <summary>A ledge move is under way.</summary>
    public bool OnLedge() => ledgeLanding;

    /// <summary>Whether a speed counts as stopped.</summary>
    public static bool stopSpeed(Vector3 speed) => speed.LengthSquared() < StopSpeedSquared;

    /// <summary>Requests a standing animation of the subclass.</summary>
    public void extraordinaryAnimation(int index)
    {
        extraordinary_animation = true;
        extraordinary_animation_index = index;
    }

    /// <inheritdoc/>
    public virtual void endExtraordinaryAnimation() => extraordinary_animation = false;

    /// <inheritdoc/>
    public virtual void giveUpSound() => PlaySound("chaseGiveUp", false);

    /// <inheritdoc/>
    public virtual void endGiveUp() => givenUp = false;

    /// <inheritdoc/>
    public virtual void footstepSound() => PlaySound(rainy ? "footstepsRainy" : "footsteps", true);

    /// <summary>Nothing.</summary>
    public virtual void OnCeilingContact()
    {
    }

    /// <summary>Nothing.</summary>
    public virtual void OnFrontContact()
    {
    }

    /// <summary>Nothing.</summary>
    public virtual void OnGroundContactLost()
    {
    }

    /// <summary>Plays a group of the beast's set by name on an idle source, optionally skipped while the pool is busy.</summary>
    public void PlaySound(string group, bool optional)
    {
        if (GroupOf(localSoundConfig, group) is not { } found || audioSources is not { IsAlive: true } pool)
        {
            return;
        }

        if (optional && pool.Busy)
        {
            return;
        }

        SoundConfig.play(pool.GetIdle(), found, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
    }

    // The soldier's, the grue's and Zuva's sets only rename this layout and declare no group of their own, so a lookup
    // by the set's own fields finds nothing: the groups are taken from the layout itself.
    private static SoundGroupMany? GroupOf(PredatorSounds? set, string group) => set is null ? null : group switch
    {
        "footsteps" => set.footsteps,
        "footstepsRainy" => set.footstepsRainy,
        "idle" => set.idle,
        "jump" => set.jump,
        "landGround" => set.landGround,
        "landWall" => set.landWall,
        "landLedge" => set.landLedge,
        "charge" => set.charge,
        "attack" => set.attack,
        "chaseGiveUp" => set.chaseGiveUp,
        "chaseGiveUp2" => set.chaseGiveUp2,
        "chaseGiveUp3" => set.chaseGiveUp3,
        "climbLedge" => set.climbLedge,
        "faint" => set.faint,
        "death" => set.death,
        "startRun" => set.startRun,
        _ => null,
    };

    protected override void OnWake()
    {
        intent = startingIntent;
        timeOfLastRelaxAction = Now;
        box = Entity.Get<BoxShape>();
        verts = MathOfPlanes.GetVertsFromBox(this);
        defaultColliderSize = box?.size ?? Vector2.One;
        fullScale = Entity.LocalScale;
        currentAnimation = IdleAnimation();
        audioSources = AudioSourcePool.On(Entity);
        localbody = Entity.Get<PhysicsBody>();
        localTransform = Entity;
        animationHandler = ConnectPredatorPart<PredatorAnimationHandler>();
        if (animationHandler is not null)
        {
            sprite = animationHandler.Entity.Get<SpriteDrawable>();
            animations = animationHandler.Entity.Get<SpritePlayer>();
        }

        contactAwareBody = Entity.Get<ContactAwareBody>();
        contactAwareBody?.SetListener(this);
        grabHand = ConnectPredatorPart<PredatorGrabHand>();
        navigator = Entity.Get<MonsterNavigator>();
        navigator?.Listen(this);
        complete = animationHandler is not null && grabHand is not null && box is not null && localbody is not null && contactAwareBody is not null;
        if (!complete)
        {
            World.Log.Error(
                $"Beast {Entity.Path} ({GetType().Name}) needs a PredatorAnimationHandler with a SpritePlayer and a PredatorGrabHand on its object or children, and a BoxShape, a PhysicsBody and a ContactAwareBody on its object; it will not move",
                Entity);
            return;
        }

        kinematicEndPhase = new KinematicEndPhase { grounded = true };
        StartRoutine(ClearEndPhaseOnGround(), nameof(ClearEndPhaseOnGround));
    }

    protected override void OnStart()
    {
        if (sceneSounds is null)
        {
            sceneSounds = Entity.Root.Get<SceneSounds>();
        }
    }

    protected override void OnStep()
    {
        if (!nearby || dying || Now - lastNearbyUpdate <= NearbyRefacing || Player.player is not { } player || launching || ledgeLanding)
        {
            return;
        }

        lastNearbyUpdate = Now;
        var px = player.Entity.Position.X;
        var x = Entity.Position.X;
        if ((px > x && turnedLeft) || (px < x && !turnedLeft))
        {
            Turn();
        }
    }

    private WalkDirection Facing => turnedLeft ? WalkDirection.Left : WalkDirection.Right;

    private IEnumerator<Wait> ApplyHint(MonsterNavigationHint hint)
    {
        while (ledgeLanding)
        {
            yield return Wait.EndOfPhysicsStep;
        }

        playerPositionHint = hint;
        ActOnPlayerPositionHint();
    }

    private IEnumerator<Wait> ClearEndPhaseOnGround()
    {
        while (contactAwareBody is { IsAlive: true } contacts && !contacts.IsGrounded())
        {
            yield return Wait.EndOfPhysicsStep;
        }

        kinematicEndPhase = null;
    }
}
