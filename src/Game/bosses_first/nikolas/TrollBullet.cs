using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Autotiling;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;

namespace Brassholm.BossesFirst;

/// <summary>
/// The boss's magnetic ball lightning: holds its speed, kills the player it touches, and grows, strengthens and gains
/// mass at each counted wall bounce until the sixth explodes it.
/// </summary>
public class TrollBullet : Behavior
{
    /// <summary>The spark shown at each contact.</summary>
    public Entity? sparkTemplate;

    /// <summary>The explosion.</summary>
    public Entity? deathAnim;

    /// <summary>Units per second.</summary>
    public float speed = 5f;

    /// <summary>Counted wall bounces; also the size of the explosion.</summary>
    public float impact;

    /// <summary>The boss that fired it, or nothing.</summary>
    [NotSerialized]
    public Nikolas? nikolas;

    /// <summary>The next wall bounce counts.</summary>
    [NotSerialized]
    public bool ready;

    /// <summary>The explosion has started.</summary>
    [NotSerialized]
    public bool exploding;

    private PhysicsBody? body;

    /// <summary>Explodes by itself and leaves the boss's list.</summary>
    public void Impact()
    {
        if (exploding)
        {
            return;
        }

        nikolas?.RemoveShot(this);
        StartExplosion();
    }

    /// <summary>Explodes when the boss empties its list.</summary>
    public void Explode()
    {
        if (!exploding)
        {
            StartExplosion();
        }
    }

    /// <summary>The player dies in the lightning.</summary>
    public void Kill(Player player) => player.Die(CauseOfDeath.KillZone);

    /// <summary>Each bounce makes the shot's pull stronger.</summary>
    public void Magnetism(Attractor attractor) => attractor.strength += 1f;

    protected override void OnWake() => body = Entity.Get<PhysicsBody>();

    protected override void OnEnable() => ready = true;

    protected override void OnFixedStep() => TrollBulletMotion.HoldSpeed(body, speed, World.Clock.DeltaTime);

    protected override void OnContactBegin(ContactReport report) => Contact(report);

    /// <summary>A contact as the engine reports it to the bullet.</summary>
    internal void Contact(ContactReport report)
    {
        if (report.PointCount > 0 && sparkTemplate.Exists())
        {
            var spark = World.Instantiate(sparkTemplate!, new Vector3(report.Point0, 0f), sparkTemplate!.Rotation, Entity.Root);
            if (spark is not null)
            {
                var euler = spark.EulerAngles;
                spark.EulerAngles = euler with { Z = TrollBulletMotion.SparkAngle(report.Normal) };
                spark.SetActive(true);
            }
        }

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
            if (Entity.Get<Attractor>() is { } attractor)
            {
                Magnetism(attractor);
            }

            if (body.Exists())
            {
                body!.Mass += 0.008f;
            }
        }
        else
        {
            Impact();
        }

        ready = false;
        yield return Wait.Seconds(0.2);
        ready = true;
    }

    private void StartExplosion()
    {
        exploding = true;
        StartRoutine(Explosion(), nameof(Explosion));
    }

    private IEnumerator<Wait> Explosion()
    {
        if (body.Exists())
        {
            body!.Kind = BodyKind.Kinematic;
        }

        yield return Wait.Seconds(0.1);
        if (deathAnim.Exists())
        {
            var made = World.Instantiate(deathAnim!, Entity.Position, Entity.Rotation, Entity.Root);
            if (made is not null)
            {
                made.LocalScale = new Vector3(impact * 0.7f);
                made.SetActive(true);
            }
        }

        Entity.Destroy();
    }
}

/// <summary>The motion rule all troll bullets share.</summary>
internal static class TrollBulletMotion
{
    /// <summary>Closes a fifth of the gap between the body's momentum and <paramref name="speed"/> along its direction.</summary>
    public static void HoldSpeed(PhysicsBody? body, float speed, double step)
    {
        if (!body.Exists() || body!.Kind != BodyKind.Dynamic || step <= 0)
        {
            return;
        }

        var velocity = body.Velocity;
        var length = velocity.Length();
        var direction = length > 0f ? velocity / length : Vector2.Zero;
        var mass = body.Mass;
        body.AddForce(((mass * speed * direction) - (mass * velocity)) / (float)step * 0.2f);
    }

    /// <summary>
    /// The spark's roll in degrees for a contact normal that points from the touched object toward the bullet: 0 on a
    /// floor below, 90 on a wall to the right.
    /// </summary>
    public static float SparkAngle(Vector2 normal)
    {
        if (normal.LengthSquared() <= 0f)
        {
            return 0f;
        }

        var n = Vector2.Normalize(normal);
        var angle = MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) * (180f / MathF.PI);
        var fromRight = MathF.Acos(Math.Clamp(n.X, -1f, 1f)) * (180f / MathF.PI);
        return fromRight < 90f ? -angle : angle;
    }
}
