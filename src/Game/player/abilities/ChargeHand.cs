using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;

namespace Brassholm.Players;

/// <summary>
/// One of the glove's punch hands: a trigger box on a child of the player that carries a charge and, while it is
/// delivering, charges the magnetic bodies it touches.
/// </summary>
public class ChargeHand : Behavior, IChargeHand
{
    // Times are doubles, as waits take them: a float 0.1 lies just above 0.1 and would cost a frame.

    /// <summary>Seconds after a punch begins at which the hand gives up its punching flag at the latest.</summary>
    public const double PunchResetDelay = 0.4;

    /// <summary>Seconds the hand stays open.</summary>
    public const double OpenTime = 0.1;

    /// <summary>Seconds the hand stays open right after a blink onto a blink target.</summary>
    public const double OpenTimeAfterBlink = 0.8;

    /// <summary>A blink onto a target counts as recent this many seconds after it started.</summary>
    public const float RecentBlink = 0.5f;

    /// <summary>A punch of this hand is under way; the charge cannot be changed meanwhile.</summary>
    [NotSerialized]
    public bool punching;

    /// <summary>Backing store of <see cref="charge"/>.</summary>
    public Charge _charge = Charge.Neutral;

    /// <summary>The hand's collider is open and charges what it touches.</summary>
    [NotSerialized]
    public bool delivering;

    /// <summary>The opening for the current punch has already been started.</summary>
    [NotSerialized]
    public bool punchEnded;

    /// <summary>The hand's local position when it woke; the hand is held there.</summary>
    [NotSerialized]
    public Vector3 positionInit;

    /// <summary>The corners of the hand's box in its own local space.</summary>
    [NotSerialized]
    public Vector2[] verts = MathOfPlanes.StandardSquare;

    /// <summary>The hand's own transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>The player on the hand's parent object.</summary>
    [NotSerialized]
    public Player? player;

    /// <summary>Game time of the latest <see cref="BeginPunch"/>.</summary>
    [NotSerialized]
    public float beginPunchTime;

    private Collider? handCollider;

    /// <summary>The hand's charge; a write is ignored while the hand is punching.</summary>
    [NotSerialized]
    public Charge charge
    {
        get => _charge;
        set
        {
            if (!punching)
            {
                _charge = value;
            }
        }
    }

    /// <summary>Whether the hand's collider is open.</summary>
    public bool Delivering() => delivering;

    bool IChargeHand.IsStaffTip => false;

    Vector2[] IChargeHand.Corners => verts;

    Entity IChargeHand.Frame => localTransform ?? Entity;

    /// <summary>A punch of this hand begins: its charge is held until the hand closes or 0.4 s have passed.</summary>
    public void BeginPunch()
    {
        punching = true;
        punchEnded = false;
        StartRoutine(BeginPunchAndReset(), nameof(BeginPunchAndReset));
    }

    /// <summary>The punch reaches its hit: the hand opens, once per punch.</summary>
    public void EndPunch()
    {
        if (punchEnded)
        {
            return;
        }

        punchEnded = true;
        StartRoutine(PunchAndRetract(), nameof(PunchAndRetract));
    }

    /// <summary>Clears the punching flag 0.4 s after a punch began unless a newer punch began meanwhile.</summary>
    public IEnumerator<Wait> BeginPunchAndReset()
    {
        beginPunchTime = Now;
        yield return Wait.Seconds(PunchResetDelay);

        // A newer punch restarted the clock; its own reset clears the flag.
        if (Now - beginPunchTime >= PunchResetDelay - 0.01)
        {
            punching = false;
        }
    }

    /// <summary>Opens the collider for 0.1 s, or 0.8 s right after a blink onto a target, then closes the hand.</summary>
    public IEnumerator<Wait> PunchAndRetract()
    {
        SetOpen(true);
        var afterBlink = player is { } p && Now - p.blinkTime < RecentBlink;
        yield return Wait.Seconds(afterBlink ? OpenTimeAfterBlink : OpenTime);
        SetOpen(false);
        punching = false;
    }

    protected override void OnWake()
    {
        positionInit = Entity.LocalPosition;
        handCollider = Entity.Get<Collider>();
        if (handCollider is not null)
        {
            handCollider.trigger = true;
        }
        else
        {
            World.Log.Warning("Charge hand '" + Entity.Name + "' has no collider; its punches charge nothing", Entity);
        }

        if (Entity.Get<PhysicsBody>() is null)
        {
            var body = Entity.Add<PhysicsBody>();
            body.Kind = BodyKind.Kinematic;
            body.UseGravity = false;
        }

        verts = MathOfPlanes.GetVertsFromBox(this);
        localTransform = Entity;
        player = Entity.Parent?.Get<Player>();
    }

    protected override void OnStep()
    {
        var p = Entity.LocalPosition;
        if (p.X != positionInit.X || p.Y != positionInit.Y)
        {
            Entity.LocalPosition = new Vector3(positionInit.X, positionInit.Y, 0);
        }
    }

    private float Now => (float)World.Clock.GameTime;

    private void SetOpen(bool open)
    {
        if (handCollider is { IsAlive: true } collider)
        {
            collider.Enabled = open;
        }

        delivering = open;
    }
}

/// <summary>The hand above the player.</summary>
public sealed class UpHand : ChargeHand
{
}

/// <summary>The hand in front of the player.</summary>
public sealed class ForwardHand : ChargeHand
{
}

/// <summary>The hand below the player.</summary>
public sealed class DownHand : ChargeHand
{
}
