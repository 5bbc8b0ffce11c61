using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.BossesFirst;

/// <summary>Starts the fight when the player first enters; one start disarms every start trigger until the scene is left.</summary>
public class StartVevavozav : SceneBehaviour
{
    /// <summary>The controller.</summary>
    public Vevavozav? boss;

    /// <summary>The next player entering starts the fight.</summary>
    public static bool canTrigger
    {
        get => WorldSlot<Statics>.Value.canTrigger;
        set => WorldSlot<Statics>.Value.canTrigger = value;
    }

    /// <summary>Nothing: the trigger stays enabled.</summary>
    public override void OnSceneInit()
    {
    }

    /// <summary>Nothing: the trigger stays enabled.</summary>
    public override void OnSceneEnter()
    {
    }

    /// <summary>Re-arms the start.</summary>
    public override void OnSceneExit() => canTrigger = true;

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (!canTrigger || (report.OtherBodyEntity ?? report.OtherEntity).Get<Player>() is null)
        {
            return;
        }

        canTrigger = false;
        if (boss.Exists())
        {
            boss!.StartBossFight();
        }
    }

    private sealed class Statics
    {
        public bool canTrigger = true;
    }
}

/// <summary>Closes the arena's gates behind the player, once per visit; gone once the boss is beaten.</summary>
public class VevavozavCloseLid : SceneBehaviour
{
    /// <summary>The arena's gates.</summary>
    public PropertyClipPlayer? entryGate, exitGate;

    /// <summary>The gates have closed in this visit.</summary>
    public static bool isClosed
    {
        get => WorldSlot<Statics>.Value.isClosed;
        set => WorldSlot<Statics>.Value.isClosed = value;
    }

    /// <summary>Removes the trigger when the boss is beaten.</summary>
    public override void OnSceneInit() => SavedGame.Load(RemoveIfBeaten);

    /// <summary>Removes the trigger when the boss is beaten.</summary>
    public override void OnSceneEnter() => SavedGame.Load(RemoveIfBeaten);

    /// <summary>The gates may close again on the next visit.</summary>
    public override void OnSceneExit() => isClosed = false;

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (isClosed || report.OtherEntity.Get<Player>() is null)
        {
            return;
        }

        isClosed = true;
        entryGate?.Play("VevavozavEntryClose");
        exitGate?.Play("VevavozavExitGateClose");
    }

    private void RemoveIfBeaten(SavedGameState state)
    {
        if ((state.defeatedBosses & Boss.Ruvovura) != 0)
        {
            Entity.SetActive(false);
        }
    }

    private sealed class Statics
    {
        public bool isClosed;
    }
}

/// <summary>The heart's hit trigger: a glove punch or the staff beam hits the heart with its charge.</summary>
public class VevavozavHeart : Behavior
{
    /// <summary>The controller.</summary>
    public Vevavozav? boss;

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (!boss.Exists())
        {
            return;
        }

        if (report.OtherEntity.Get<ChargeHand>() is { } hand)
        {
            boss!.HeartHit(hand.charge);
        }
        else if (report.OtherEntity.Get<StaffChargeHand>() is { } staff)
        {
            boss!.HeartHit(staff.charge);
        }
    }
}

/// <summary>Knocks the player off whatever ledge it holds.</summary>
public class VevavozavLedgeKick : Behavior
{
    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<Player>() is { } player)
        {
            player.letGoOfLedge();
        }
    }
}

/// <summary>A shock wave's push: a player who can be pushed is thrown up and along the push's own up once.</summary>
public class VevavozavShockPush : Behavior
{
    /// <summary>The push's strength.</summary>
    public float currentStrength = 3000f;

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<Player>() is not { CanGetPushed: true } player || player.Entity.Get<PhysicsBody>() is not { } body)
        {
            return;
        }

        var up = Entity.Up;
        var push = (Vector3.UnitY + (2f * up)) * currentStrength;
        body.AddForce(new Vector2(push.X, push.Y), ForceMode.Acceleration);
    }
}

/// <summary>The side shock wave: its two halves run apart, and the wave goes after its life.</summary>
public class VevavozavShockWave : Behavior
{
    /// <summary>Seconds the wave lives.</summary>
    public float lifeTimer = 10f;

    /// <summary>The two halves.</summary>
    public Entity? rightShockWave, leftShockWave;

    /// <summary>Speed of each half.</summary>
    public float speedOfDistortWave = 7.5f;

    protected override void OnWake() => StartRoutine(Expire(), nameof(Expire));

    protected override void OnStep()
    {
        var most = speedOfDistortWave * (float)World.Clock.DeltaTime;
        Move(rightShockWave, 1f, most);
        Move(leftShockWave, -1f, most);
    }

    private static void Move(Entity? half, float side, float most)
    {
        if (!half.Exists())
        {
            return;
        }

        var along = half!.TransformVector(Vector3.UnitX);
        if (along.LengthSquared() > 0f)
        {
            half.Position += Vector3.Normalize(along) * side * most;
        }
    }

    private IEnumerator<Wait> Expire()
    {
        yield return Wait.Seconds(lifeTimer);

        Entity.Destroy();
    }
}

/// <summary>A marker of the arena's level data; it does nothing.</summary>
public class VevavozavFallaway : Behavior
{
}
