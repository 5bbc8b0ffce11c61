/*
 * Checks how PalaceTurret and PalaceBullet act on the player's position: the turret turns towards
 * the player and the bullet flies at a speed in units per second. Each test builds its own world,
 * and TestPlayer.Create supplies the target; without one, both stay as they were created. The last
 * test sends a bullet through two bodies to show that it destroys fixed joints only.
 */
using System.Numerics;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Game.Tests.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Creatures;

public sealed class PalaceTests
{
    [Fact]
    public void Without_a_player_turrets_and_bullets_stand_still()
    {
        using var arena = new WalkerArena(walls: false);
        var turret = arena.World.CreateEntity("Turret").Add<PalaceTurret>();
        var bullet = arena.World.CreateEntity("Bullet").Add<PalaceBullet>();
        // A speed is set so that the bullet's standing still comes from the missing player, not
        // from a speed of zero.
        bullet.speed = 3;
        arena.Run(20);

        Assert.Equal(Quaternion.Identity, turret.Entity.Rotation);
        Assert.Equal(Vector3.Zero, bullet.Entity.Position);
    }

    [Theory]
    [InlineData(16_666_667)]
    [InlineData(50_000_000)]
    public void A_bullet_of_speed_three_covers_three_units_a_second_at_any_frame_rate(long frameLength)
    {
        using var test = new TestWorld(frameLength);
        // The player is level with the bullet and far to the right, so the flight runs along x
        // alone. At 0.05 s a frame, 20 steps of 0.15 make 3 units; at 60 frames a second, 60 steps
        // of 0.05 do.
        TestPlayer.Create(test.World, new Vector3(100, 0, 0));
        var bullet = test.World.CreateEntity("Bullet").Add<PalaceBullet>();
        bullet.speed = 3;
        test.World.RunFramesUntil(1.0);

        Assert.Equal(3f, bullet.Entity.Position.X, 1);
        Assert.Equal(0f, bullet.Entity.Position.Y, 3);
    }

    [Fact]
    public void A_turret_aims_its_forward_axis_at_the_player()
    {
        using var arena = new WalkerArena(walls: false);
        TestPlayer.Create(arena.World, new Vector3(0, 5, 0));
        var turret = arena.World.CreateEntity("Turret").Add<PalaceTurret>();
        arena.Run(1);

        // The player is straight above, so the unit vector towards him is (0, 1, 0).
        Assert.Equal(1f, turret.Entity.Forward.Y, 4);
    }

    [Fact]
    public void A_bullet_removes_the_fixed_joints_it_passes_and_leaves_other_objects_alone()
    {
        using var arena = new WalkerArena(walls: false);
        TestPlayer.Create(arena.World, new Vector3(10, 3, 0));
        var held = arena.World.CreateEntity("Held");
        held.Position = new Vector3(3, 3, 0);
        // Gravity is off for both bodies, so they stay in the line of flight at height 3 and a
        // changed position could only come from the bullet.
        held.Add<PhysicsBody>().UseGravity = false;
        held.Add<BoxShape>();
        var joint = held.Add<FixedJoint>();
        var plain = arena.World.CreateEntity("Plain");
        plain.Position = new Vector3(6, 3, 0);
        plain.Add<PhysicsBody>().UseGravity = false;
        plain.Add<BoxShape>();
        var bullet = arena.World.CreateEntity("Bullet");
        bullet.Position = new Vector3(0, 3, 0);
        bullet.Add<PhysicsBody>().Kind = BodyKind.Kinematic;
        // Turned to look along x, a box would stand edge-on to the plane; a circle keeps its area.
        var ball = bullet.Add<CircleShape>();
        ball.radius = 0.2f;
        ball.trigger = true;
        bullet.Add<PalaceBullet>().speed = 10;

        // The run stops past Plain at 6 but before the player at 10, so reaching the player plays
        // no part.
        arena.RunUntil(() => bullet.Position.X > 7, 100, "the bullet passes both");
        Assert.False(joint.IsAlive);
        Assert.True(plain.IsAlive);
        Assert.Equal(new Vector3(6, 3, 0), plain.Position);
    }
}
