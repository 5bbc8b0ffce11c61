/*
 * Checks three helpers around the orb boss: the breakable floor, the spring that ties the boss's
 * height to the player, and the animation link that switches a kill zone's sound loop. Objects
 * with several linked parts are built inactive and then switched on, so their components become
 * active fully wired. The boss drives the floor through FloorOpen, and its OnSceneExit undoes both
 * the break and the spring's movement.
 */
using System;
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Brassholm.Game.Tests.BossesFirst;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class OrbFloorTests
{
    [Fact]
    public void The_floor_breaks_by_an_explosion_and_a_turn_and_a_reset_puts_it_back_whole()
    {
        using var a = new OrbArena();
        var floorObject = a.World.CreateEntity("FloorRoot");
        floorObject.SetActive(false);
        var whole = a.World.CreateEntity("Whole", floorObject);
        var pieces = new PhysicsBody[4];
        for (var i = 0; i < pieces.Length; i++)
        {
            var e = a.World.CreateEntity("Piece" + i, floorObject);
            // Places the pieces at x = -3, -1, 1 and 3. None is at 0, so each has a clear left or
            // right side for the direction check below.
            e.Position = new Vector3(-3 + (2 * i), -2, 0);
            pieces[i] = e.Add<PhysicsBody>();
            pieces[i].Kind = BodyKind.Kinematic;
            pieces[i].UseGravity = false;
            e.Add<BoxShape>();
        }

        // The pieces lie about 2.2 and 3.6 units from the blast point and must still be thrown
        // with a radius of 0, so 0 does not mean that nothing is in reach.
        var floor = floorObject.Add<OrbFloorController>();
        (floor.mainFloorObject, floor.pieces, floor.explosiveForceMagnitude, floor.explosiveForceRadius) = (whole, pieces, 500, 0);
        floor.explosiveForcePoint = a.World.CreateEntity("Blast");
        floor.explosiveForcePoint.Position = new Vector3(0, -4, 0);
        floorObject.SetActive(true);
        Assert.Same(floor, OrbFloorController.controller);

        // The boss is not handed the floor here; activation has registered it in the static
        // controller field checked above.
        a.Orb.FloorOpen();
        a.Boss.RunFrame();
        Assert.False(whole.ActiveSelf);
        foreach (var piece in pieces)
        {
            Assert.Equal(BodyKind.Dynamic, piece.Kind);
            Assert.True(piece.Velocity.Y > 0, "thrown up and away from the blast");
            // The blast sits at x = 0, so a piece at x = -3 must fly left and one at x = 3 right.
            Assert.Equal(MathF.Sign(piece.Entity.Position.X), MathF.Sign(piece.Velocity.X));
            Assert.True(MathF.Abs(piece.AngularVelocity) > 0);
        }

        a.Orb.OnSceneExit();
        Assert.True(whole.ActiveSelf);
        for (var i = 0; i < pieces.Length; i++)
        {
            Assert.Equal(BodyKind.Kinematic, pieces[i].Kind);
            Assert.Equal(new Vector3(-3 + (2 * i), -2, 0), pieces[i].Entity.Position);
        }
    }

    [Fact]
    public void While_online_the_spring_keeps_the_guardian_10_below_the_player()
    {
        using var a = new OrbArena();
        var spring = a.World.CreateEntity("Spring").Add<OrbFallSpring>();
        spring.orb = a.Root;
        a.Orb.springConstraint = spring;
        var player = a.Boss.Player(40, 30);
        a.Boss.RunFrame();
        // The boss keeps its own height of 10 while the spring is offline, although a player is
        // present at height 30.
        Assert.Equal(10, a.Root.Position.Y);

        spring.GoOnline();
        a.Boss.Run(0.5);
        // Compared with the player's current height rather than the starting 30, since the player
        // may have moved during the half second.
        Assert.Equal(player.Entity.Position.Y - 10, a.Root.Position.Y, 0.2f);
        // The player stands at x = 40, so an unchanged 0 shows that the spring follows height and
        // leaves x alone.
        Assert.Equal(0, a.Root.Position.X);

        a.Orb.OnSceneExit();
        Assert.False(spring.online);
        Assert.Equal(new Vector3(0, 10, 0), a.Root.Position);
    }

    [Fact]
    public void The_kill_fields_clip_events_switch_its_zones_loop_without_switching_the_zone()
    {
        using var a = new OrbArena();
        var field = a.World.CreateEntity("KillField");
        field.SetActive(false);
        field.Add<BoxShape>().trigger = true;
        var zone = field.Add<KillZone>();
        zone.triggingTypes = ["Player"];
        var link = field.Add<OrbFloorAnimationLink>();
        link.killZone = zone;
        // The events name methods of the link on the same entity. The loop goes off at 0.2 s and
        // on again at 0.6 s; the kill field sound has its own pair at 0.1 and 0.8 s.
        var clips = BossWorld.Clips(
            field,
            BossWorld.Clip(
                "floorKillFieldAttack",
                1,
                ClipWrap.Once,
                new TimedEvent(0.1, nameof(OrbFloorAnimationLink.TurnOnKillFieldSound)),
                new TimedEvent(0.2, nameof(OrbFloorAnimationLink.TurnOffActualSoundloop)),
                new TimedEvent(0.6, nameof(OrbFloorAnimationLink.TurnOnActualSoundloop)),
                new TimedEvent(0.8, nameof(OrbFloorAnimationLink.TurnOffKillFieldSound))));
        field.SetActive(true);
        a.Boss.RunFrame();
        // Read after a frame has run, when the zone has its sound source.
        var loop = zone.emitterSoundSource!;
        Assert.True(loop.Enabled);

        clips.Play("floorKillFieldAttack");
        // 0.4 s lies between the off event at 0.2 s and the on event at 0.6 s.
        a.Boss.Run(0.4);
        Assert.False(loop.Enabled);
        Assert.True(zone.Enabled);
        a.Boss.Run(0.6);
        // The clip has now run its full second, so the kill field sound's off event at 0.8 s has
        // passed too and must have left the loop on.
        Assert.True(loop.Enabled);
    }
}
