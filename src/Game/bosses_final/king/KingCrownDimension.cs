using System;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.BossesFinal;

/// <summary>A fight element that teleports in when the fight starts, arms its collider and kill zone and opens the first escalation.</summary>
public class KingCrownDimension : KingBossElement
{
    /// <summary>The teleport effect's clip.</summary>
    public const string TeleportEffectClip = "TeleportEffect";

    /// <summary>The element's own arrival.</summary>
    public const string TeleportInClip = "TeleportIn";

    /// <summary>The element's look.</summary>
    public SpritePlayer? sprite;

    /// <summary>The teleport effect.</summary>
    public SpritePlayer? teleportEffect;

    /// <summary>Its kill zone.</summary>
    public Collider? killZone;

    /// <summary>Its position when it woke.</summary>
    [NotSerialized]
    public Vector3 originPos;

    /// <summary>Its own transform.</summary>
    [NotSerialized]
    public Entity? locTrans;

    /// <summary>Its own collider.</summary>
    [NotSerialized]
    public Collider? col;

    private Action? afterEffect, armed;

    /// <inheritdoc />
    public override void ResetFight()
    {
        StopAllRoutines();
        Entity.Position = originPos;
    }

    /// <inheritdoc />
    public override void StartFight()
    {
        if (teleportEffect.Exists())
        {
            teleportEffect!.Play(TeleportEffectClip);
        }

        Delay(teleportEffect.Exists() ? teleportEffect!.LengthOf(TeleportEffectClip) : 0, afterEffect ??= AfterEffect);
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time, unless a reset comes first.</summary>
    public RoutineHandle Delay(double seconds, Action action) => Waiter.Start(this, seconds, action);

    protected override void OnWake()
    {
        col = Entity.Get<Collider>();
        locTrans = Entity;
        originPos = Entity.Position;
    }

    private void AfterEffect()
    {
        if (sprite.Exists())
        {
            sprite!.Play(TeleportInClip);
        }

        Delay(sprite.Exists() ? sprite!.LengthOf(TeleportInClip) : 0, armed ??= Armed);
    }

    private void Armed()
    {
        if (col.Exists())
        {
            col!.Enabled = true;
        }

        if (killZone.Exists())
        {
            killZone!.Enabled = true;
        }

        KingBossFightManager.manager?.KingEscalateLeft1();
    }
}
