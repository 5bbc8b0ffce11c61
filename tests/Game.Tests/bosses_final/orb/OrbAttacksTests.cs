/*
 * Checks the two beams: the guardian's eye beam, whose sprite fades in before its collider turns
 * on, and the separate OrbBeam, which measures its own length. The first is timed from the frame
 * it becomes active, the second compared with known geometry.
 */
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class OrbAttacksTests
{
    [Fact]
    public void Every_eye_beam_fades_in_over_about_0_68_s_before_its_collider_turns_on()
    {
        using var a = new OrbArena();
        a.WakeAndOpen();
        var beam = a.Orb.eyeBeam!;
        var collider = beam.Get<BoxShape>()!;
        // The second round shows that the fade starts clear again after a full beam, not just on
        // first use.
        for (var round = 0; round < 2; round++)
        {
            a.Boss.RunUntil(() => beam.ActiveSelf, 8, "beam " + round);
            var on = a.Now;
            Assert.True(beam.Get<SpriteDrawable>()!.Material.Color.A < 0.1f, "beam " + round + " starts clear");
            Assert.False(collider.Enabled);
            a.Boss.RunUntil(() => collider.Enabled, 1, "the beam to turn solid");
            Assert.InRange(a.Now - on, 0.66, 0.72);
            Assert.Equal(1, beam.Get<SpriteDrawable>()!.Material.Color.A);
            a.Boss.RunUntil(() => !beam.ActiveSelf, 4, "the beam to end");
        }
    }

    [Theory]
    [InlineData(true, 8.5f)]
    [InlineData(false, 50f)]
    public void The_orb_beam_ends_at_the_first_obstacle_below_it_or_50_units_on(bool wall, float length)
    {
        using var a = new OrbArena();
        if (wall)
        {
            // The box is 2 high and centred at y = 1, so its top is at y = 2, 9 below the emitter
            // at y = 11. At x = 100 the beam is far from the arena's own parts.
            var floor = a.World.CreateEntity("Obstacle");
            floor.Position = new Vector3(100, 1, 0);
            floor.Add<BoxShape>().size = new Vector2(4, 2);
        }

        var emitter = a.World.CreateEntity("BeamEmitter");
        emitter.Position = new Vector3(100, 11, 0);
        var beam = emitter.Add<OrbBeam>();
        a.Boss.RunFrame();
        beam.CreateBeam();
        a.Boss.RunFrame();

        Assert.Equal(length, Vector3.Distance(beam.origin, beam.target), 0.01f);
        Assert.Equal(length, beam.beamInstance!.Entity.LocalScale.X, 0.01f);
        Assert.Equal((beam.origin + beam.target) / 2, beam.beamInstance.Entity.Position);
        // The reference is taken before the emitter is destroyed, so the piece can still be
        // checked afterwards.
        var piece = beam.beamInstance.Entity;
        emitter.Destroy();
        a.Boss.RunFrame();
        Assert.False(piece.IsAlive);
    }
}
