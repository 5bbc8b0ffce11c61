using System.Collections.Generic;
using System.Numerics;
using Brassholm.Autotiling;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.BossesFirst;

/// <summary>A plain troll bullet: holds its speed, grows at wall bounces and vanishes at the sixth; no sparks, no magnetism.</summary>
public class TrollBulletNeutral : Behavior
{
    /// <summary>Units per second.</summary>
    public float speed = 5f;

    /// <summary>Counted wall bounces.</summary>
    public float impact;

    /// <summary>The next wall bounce counts.</summary>
    [NotSerialized]
    public bool ready;

    private PhysicsBody? body;

    /// <summary>Starts the explosion; a second start only destroys an object already going.</summary>
    public void Impact() => StartRoutine(Explosion(), nameof(Explosion));

    /// <summary>Starts the explosion.</summary>
    public void Explode() => StartRoutine(Explosion(), nameof(Explosion));

    /// <summary>The player dies in the lightning.</summary>
    public void Kill(Player player) => player.Die(CauseOfDeath.KillZone);

    protected override void OnWake() => body = Entity.Get<PhysicsBody>();

    protected override void OnEnable() => ready = true;

    protected override void OnFixedStep() => TrollBulletMotion.HoldSpeed(body, speed, World.Clock.DeltaTime);

    protected override void OnContactBegin(ContactReport report) => Contact(report);

    /// <summary>A contact as the engine reports it to the bullet.</summary>
    internal void Contact(ContactReport report)
    {
        if (report.OtherEntity.Get<Autotile>() is not null)
        {
            if (ready)
            {
                StartRoutine(CountBounce(), nameof(CountBounce));
            }

            return;
        }

        if (report.OtherEntity.Get<Player>() is { } player)
        {
            Kill(player);
        }
    }

    private IEnumerator<Wait> CountBounce()
    {
        impact += 1f;
        if (impact <= 5f)
        {
            Entity.LocalScale += new Vector3(0.7f, 0.7f, 0f);
        }
        else
        {
            Explode();
        }

        ready = false;
        yield return Wait.Seconds(0.2);
        ready = true;
    }

    private IEnumerator<Wait> Explosion()
    {
        if (body.Exists())
        {
            body!.Kind = BodyKind.Kinematic;
        }

        yield return Wait.Seconds(0.4);
        Entity.Destroy();
    }
}

/// <summary>A short-lived troll bullet that holds its speed and kills the player; walls do not count.</summary>
public class TrollBulletSmall : Behavior
{
    /// <summary>Units per second.</summary>
    public float speed = 5f;

    /// <summary>Seconds it lives.</summary>
    public float liveTime = 2f;

    private PhysicsBody? body;
    private bool enabledOnce;

    /// <summary>The player dies in the lightning.</summary>
    public void Kill(Player player) => player.Die(CauseOfDeath.KillZone);

    protected override void OnWake() => body = Entity.Get<PhysicsBody>();

    protected override void OnEnable()
    {
        if (!enabledOnce)
        {
            enabledOnce = true;
            StartRoutine(Expire(), nameof(Expire));
        }
    }

    protected override void OnFixedStep() => TrollBulletMotion.HoldSpeed(body, speed, World.Clock.DeltaTime);

    protected override void OnContactBegin(ContactReport report)
    {
        if (report.OtherEntity.Get<Player>() is { } player)
        {
            Kill(player);
        }
    }

    private IEnumerator<Wait> Expire()
    {
        yield return Wait.Seconds(liveTime);
        Entity.Destroy();
    }
}

/// <summary>Removes a spark or explosion once its clip has played.</summary>
public class TrollSparkSelfDestruct : Behavior
{
    /// <summary>The clip player whose default clip sets the life.</summary>
    public SpritePlayer? animToWatch;

    private bool enabledOnce;

    /// <summary>Nothing.</summary>
    public void DirectExplosionOverride()
    {
    }

    protected override void OnEnable()
    {
        if (!enabledOnce)
        {
            enabledOnce = true;
            StartRoutine(Expire(), nameof(Expire));
        }
    }

    private IEnumerator<Wait> Expire()
    {
        var length = animToWatch.Exists() && animToWatch!.DefaultClip is { } clip ? animToWatch.LengthOf(clip) : 0;
        yield return Wait.Seconds(length);
        Entity.Destroy();
    }
}
