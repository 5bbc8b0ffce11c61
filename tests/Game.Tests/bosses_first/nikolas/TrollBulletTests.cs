/*
 * Checks one bullet's flight, wall bounces, sparks, explosion and effect on the player. Most tests
 * hand the bullet a made-up contact report through Contact, which fixes the normal and the point
 * exactly, while the last test lets the physics produce the bounce. Sparks and explosions are
 * counted by searching the arena's children, so the bullet has to be created under the arena and
 * the templates outside it.
 */
using System;
using System.Numerics;
using Brassholm.Autotiling;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Players;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.BossesFirst;

public sealed class TrollBulletTests : IDisposable
{
    private readonly BossWorld boss = new();
    private readonly Entity arena;

    public TrollBulletTests() => arena = boss.World.CreateEntity("Foundry");

    public void Dispose() => boss.Dispose();

    /// <summary>A bullet at the origin with an attractor, a spark and an explosion template; no gravity.</summary>
    private TrollBullet Bullet(Vector2 velocity)
    {
        var world = boss.World;
        var entity = world.CreateEntity("Bullet", arena);
        // The entity stays inactive until its components, speed and templates are set, so the
        // bullet never becomes active half built.
        entity.SetActive(false);
        var body = entity.Add<PhysicsBody>();
        body.UseGravity = false;
        body.Mass = 0.1f;
        entity.Add<BoxShape>().size = new Vector2(0.5f, 0.5f);
        entity.Add<Attractor>().charge = Charge.Positive;
        var bullet = entity.Add<TrollBullet>();
        bullet.speed = 5f;
        bullet.sparkTemplate = Template("Spark");
        bullet.deathAnim = Template("Explosion");
        entity.SetActive(true);
        body.Velocity = velocity;
        return bullet;
    }

    private Entity Template(string name)
    {
        // Created without a parent and left inactive, so a template is never counted among the
        // copies that Made finds under the arena.
        var entity = boss.World.CreateEntity(name);
        entity.SetActive(false);
        return entity;
    }

    private Entity Wall(float x)
    {
        var wall = boss.World.CreateEntity("Wall");
        wall.Position = new Vector3(x, 0f, 0f);
        // One unit wide, so a wall at x = 3 has its near face at 2.5, the contact point used in
        // the reports.
        wall.Add<BoxShape>().size = new Vector2(1f, 10f);
        wall.Add<Autotile>();
        return wall;
    }

    private int Explosions() => Made("Explosion").Count;

    /// <summary>The live copies of a template under the arena.</summary>
    private System.Collections.Generic.List<Entity> Made(string name)
    {
        var found = new System.Collections.Generic.List<Entity>();
        foreach (var child in arena.Children)
        {
            // Copies already marked for destruction are skipped, since they can still be listed as
            // children. Matching the start of the name allows a copy to carry a suffix.
            if (child.IsAlive && !child.IsPendingDestruction && child.ActiveSelf && child.Name.StartsWith(name, StringComparison.Ordinal))
            {
                found.Add(child);
            }
        }

        return found;
    }

    [Fact]
    public void A_slow_bullet_closes_a_fifth_of_its_momentum_gap_each_step()
    {
        var bullet = Bullet(new Vector2(1f, 0f));
        var body = bullet.Entity.Get<PhysicsBody>()!;
        boss.RunFrame();
        // The gap to the speed of 5 is 4, and a fifth of it is 0.8, giving 1.8. The next step
        // closes a fifth of the remaining 3.2 and reaches 2.44.
        Assert.Equal(1f + (0.2f * 4f), body.Velocity.X, 3);
        boss.RunFrame();
        Assert.Equal(1.8f + (0.2f * 3.2f), body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y, 5);
    }

    [Fact]
    public void Five_counted_wall_bounces_grow_strengthen_and_weigh_the_bullet_and_the_sixth_explodes_it_at_scale_4_2()
    {
        var bullet = Bullet(new Vector2(5f, 0f));
        var wall = Wall(3f);
        var attractor = bullet.Entity.Get<Attractor>()!;
        var body = bullet.Entity.Get<PhysicsBody>()!;
        var strength = attractor.strength;
        for (var i = 1; i <= 5; i++)
        {
            bullet.Contact(PlayerFixture.Report(wall, new Vector2(-1f, 0f), new Vector2(2.5f, 0f)));
            // The pause must be longer than the time in which repeated contacts count as one.
            // Contacts 0.1 s apart merge, while these, 0.3 s apart, are counted singly.
            boss.Run(0.3);
        }

        // After five counted bounces the scale is 4.5, the attractor has gained 1 per bounce, and
        // the mass has risen from 0.1 to 0.14.
        Assert.Equal(new Vector3(4.5f, 4.5f, 1f), bullet.Entity.LocalScale);
        Assert.Equal(strength + 5f, attractor.strength, 4);
        Assert.Equal(0.14f, body.Mass, 4);
        Assert.False(bullet.exploding);

        bullet.Contact(PlayerFixture.Report(wall, new Vector2(-1f, 0f), new Vector2(2.5f, 0f)));
        Assert.True(bullet.exploding);
        boss.Run(0.2);
        Assert.False(bullet.Exists());
        var explosion = FindExplosion();
        // The explosion has a size of its own: 4.2 on all three axes, not the 4.5 the bullet had
        // grown to.
        Assert.Equal(new Vector3(4.2f), explosion.LocalScale);
    }

    [Fact]
    public void Two_wall_contacts_a_tenth_of_a_second_apart_count_once_but_both_make_sparks()
    {
        var bullet = Bullet(Vector2.Zero);
        var wall = Wall(3f);
        bullet.Contact(PlayerFixture.Report(wall, new Vector2(-1f, 0f), new Vector2(2.5f, 0f)));
        boss.Run(0.1);
        bullet.Contact(PlayerFixture.Report(wall, new Vector2(-1f, 0f), new Vector2(2.5f, 0f)));
        // The count stays at 1 for the two contacts, but the sparks are made per contact, and both
        // are still live 0.4 s after the first.
        boss.Run(0.3);
        Assert.Equal(1f, bullet.impact);
        Assert.Equal(2, Made("Spark").Count);
    }

    [Fact]
    public void A_bullet_that_touches_the_player_kills_it_and_flies_on()
    {
        var player = boss.Player(10f, 0f);
        boss.RunFrame();
        var bullet = Bullet(new Vector2(5f, 0f));
        bullet.Contact(PlayerFixture.Report(player.Entity, new Vector2(-1f, 0f), new Vector2(9.5f, 0f)));
        // At speed 5 the bullet covers about 2.5 units, far short of the player at x = 10, so the
        // reported contact is the sole cause of the death.
        boss.Run(0.5);
        Assert.True(player.dying);
        Assert.True(bullet.Exists());
        Assert.False(bullet.exploding);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Explode_after_impact_or_twice_makes_one_explosion(bool impactFirst)
    {
        var bullet = Bullet(Vector2.Zero);
        if (impactFirst)
        {
            bullet.Impact();
        }
        else
        {
            bullet.Explode();
        }

        // Called in the same step as the first call, before the world has run, so the bullet
        // itself has to remember that it is already exploding.
        bullet.Explode();
        boss.Run(0.3);
        Assert.Equal(1, Explosions());
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(0f, -1f, 180f)]
    public void A_spark_rolls_by_the_contact_normal_that_points_toward_the_bullet(float nx, float ny, float degrees)
    {
        var bullet = Bullet(Vector2.Zero);
        var floor = boss.World.CreateEntity("Floor");
        floor.Add<BoxShape>();
        bullet.Contact(PlayerFixture.Report(floor, new Vector2(nx, ny), new Vector2(0f, -0.25f)));
        // Read without running a frame, so the spark must be made and rolled inside Contact.
        var spark = Made("Spark")[0];
        // Brings the angle into 0 to 360, because C#'s remainder keeps the sign: -90 becomes 270.
        // The expected value gets the same treatment, so -180 and 180 compare as equal.
        var roll = ((spark.EulerAngles.Z % 360f) + 360f) % 360f;
        Assert.Equal(((degrees % 360f) + 360f) % 360f, roll, 2);
    }

    [Fact]
    public void A_bullet_bounces_off_a_tile_wall_in_the_simulation_and_counts_it()
    {
        var bullet = Bullet(new Vector2(5f, 0f));
        var wall = Wall(3f);
        // Both shapes are made fully bouncy so that the bullet comes back off the wall and its X
        // velocity turns negative.
        wall.Get<BoxShape>()!.Bounciness = 1;
        bullet.Entity.Get<BoxShape>()!.Bounciness = 1;
        // The near face is about 2.25 units from the bullet's edge, which takes about 0.45 s at
        // speed 5, well inside the limit of 2.
        boss.RunUntil(() => bullet.impact >= 1f, 2, "a bounce");
        boss.Run(0.1);
        Assert.True(bullet.Entity.Get<PhysicsBody>()!.Velocity.X < 0f);
    }

    private Entity FindExplosion()
    {
        var found = Made("Explosion");
        // Fails on none as well as on several, so the caller also proves that the bullet exploded
        // once.
        Assert.Single(found);
        return found[0];
    }
}
