/*
 * Covers the fight's beam sources: the staff cannon, its variant that tracks the player, the
 * crown's beam and the horizontal emitter. Each test builds its source in a fresh KingArena,
 * starts it, then steps the world frame by frame. The timing tests record the moments when a kill
 * zone or beam object switches, and compare that list with the expected times. The emitter also
 * needs a crown from CrownTests.Build, because it reports to one when its last beam ends.
 */
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class BeamCannonTests
{
    /// <summary>
    /// The wall is centred at x 6 and its near face is at 5.5, so a beam shot from the origin along
    /// +x must place its hand there. Stopping destroys beam and hand, so the second start has to
    /// create new ones; the NotSame checks rule out reuse of the old references.
    /// </summary>
    [Fact]
    public void A_cannon_started_stopped_and_started_again_casts_with_a_new_beam_and_hand_at_the_hit_point()
    {
        using var a = new KingArena();
        StaffBeam.PreloadMaterials();
        var wall = a.World.CreateEntity("Wall");
        wall.Position = new Vector3(6, 0, 0);
        wall.Add<BoxShape>();
        var cannon = Cannon(a, Vector3.Zero);

        cannon.StartStaff();
        a.World.RunFrame();
        var (beam, hand) = (cannon.currentStaffBeam!, cannon.staffChargeHand!);
        Assert.Equal(5.5f, hand.Entity.Position.X, 3);
        Assert.Equal(Charge.Positive, hand.charge);

        cannon.StopStaff();
        a.World.RunFrame();
        Assert.False(beam.Exists() || hand.Exists());
        cannon.StartStaff();
        a.World.RunFrame();

        Assert.True(cannon.currentStaffBeam.Exists() && cannon.staffChargeHand.Exists());
        Assert.NotSame(beam, cannon.currentStaffBeam);
        Assert.NotSame(hand, cannon.staffChargeHand);
    }

    /// <summary>
    /// Both cases end the frame at the player's x, yet the cannon that began 0.1 away has not
    /// fired. The decision thus rests on where the cannon stood before this frame's move.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.1f, false)]
    public void The_x_cannon_fires_in_its_first_frame_only_when_already_over_the_player(float x, bool fires)
    {
        using var a = new KingArena();
        StaffBeam.PreloadMaterials();
        a.Player(Vector3.Zero);
        var cannon = Cannon(a, new Vector3(x, 10, 0), e => e.Add<KingXCannon>().isActive = true);

        a.World.RunFrame();

        Assert.Equal(fires, cannon.fireStaff);
        Assert.Equal(0f, cannon.Entity.Position.X, 5);
    }

    /// <summary>
    /// The zone arms 0.10 s after a start and disarms at 0.50 s. The second start comes after 22
    /// frames, at 0.44 s, while the first beam is still on, giving 0.54 and 0.94. The first beam's
    /// disarm at 0.50 must still happen and must not cancel the second one's arming.
    /// </summary>
    [Fact]
    public void Two_crown_beam_starts_each_arm_and_disarm_their_kill_zone_at_their_own_times()
    {
        using var a = new KingArena();
        var e = a.Object("CrownBeam");
        e.Layer = 11;
        var zone = e.Add<BoxShape>();
        zone.trigger = true;
        var look = e.Add<SpriteDrawable>();
        var beam = e.Add<CrownBeam>();
        (beam.killZone, beam.beamRend) = (zone, look);
        e.SetActive(true);
        beam.ResetFight();
        var changes = new System.Collections.Generic.List<string>();
        var start = a.Now;

        Assert.Equal(0.5f, beam.StartBeam());
        var was = zone.Enabled;
        for (var i = 0; i < 60; i++)
        {
            if (i == 22)
            {
                beam.StartBeam();
            }

            a.World.RunFrame();
            // Only changes are noted, so the list holds switch times and not one entry per frame.
            if (zone.Enabled != was)
            {
                was = zone.Enabled;
                changes.Add((was ? "on " : "off ") + (a.Now - start).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        Assert.Equal(["on 0.10", "off 0.50", "on 0.54", "off 0.94"], changes);
        Assert.True(look.Enabled);
    }

    /// <summary>
    /// Each round plays the 0.5 s start clip and then holds the beam on for 1 s; rounds begin 3 s
    /// apart. Nine seconds therefore show three windows. The crown answers the final report with a
    /// warning, which is how the test sees that the report came exactly once.
    /// </summary>
    [Fact]
    public void An_emitter_fires_its_beam_after_each_start_clip_and_reports_to_the_crown_at_the_end()
    {
        using var a = new KingArena();
        a.Test.Expect("Horizontal beam done was called, it's not supposed to");
        var (emitter, beam, crown) = Emitter(a);
        var windows = new System.Collections.Generic.List<string>();
        var start = a.Now;

        emitter.FireBeam();
        var was = false;
        while (a.Now < start + 9)
        {
            a.World.RunFrame();
            if (beam.ActiveSelf != was)
            {
                was = beam.ActiveSelf;
                windows.Add((a.Now - start).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        Assert.Equal(["0.5", "1.5", "3.5", "4.5", "6.5", "7.5"], windows);
        Assert.Single(a.Test.Messages(LogLevel.Warning));
        Assert.False(emitter.emitters[0].Entity.ActiveSelf);
        Assert.Equal(3, a.Count(BeamEmitter.BeamStartClip));
        Assert.NotNull(crown);
    }

    /// <summary>
    /// The order of the warnings matters: the emitter complains about its count first, then still
    /// reports to the crown, so whatever waits for that report is not left hanging.
    /// </summary>
    [Fact]
    public void An_emitter_with_a_negative_repeat_count_warns_fires_nothing_and_still_reports()
    {
        using var a = new KingArena();
        var (emitter, beam, _) = Emitter(a);
        emitter.repeatTimes = -2;

        emitter.FireBeam();
        a.RunUntil(a.Now + 1);

        var warnings = a.Test.Messages(LogLevel.Warning);
        Assert.Equal(2, warnings.Count);
        Assert.Contains("negative repeat count", warnings[0], System.StringComparison.Ordinal);
        Assert.Contains("/Emitter", warnings[0], System.StringComparison.Ordinal);
        Assert.Equal("Horizontal beam done was called, it's not supposed to", warnings[1]);
        Assert.False(beam.ActiveSelf);
        Assert.False(emitter.emitters[0].Entity.ActiveSelf);
    }

    /// <summary>
    /// The optional callback adds further components while the entity is still inactive, so they
    /// wake together with the cannon.
    /// </summary>
    private static BeamCannon Cannon(KingArena a, Vector3 at, System.Action<Entity>? parts = null)
    {
        var e = a.Object("Cannon", at);
        var cannon = e.Add<BeamCannon>();
        (cannon.charge, cannon.direction) = (Charge.Positive, new Vector3(1, 0, 0));
        parts?.Invoke(e);
        e.SetActive(true);
        return cannon;
    }

    /// <summary>
    /// The beam object is left inactive, so its active state shows when the emitter fires. The
    /// nozzle's 0.5 s clip sets the delay before each beam.
    /// </summary>
    private static (BeamEmitter Emitter, Entity Beam, Crown Crown) Emitter(KingArena a)
    {
        var crown = CrownTests.Build(a, new Vector3(0, 5, 0));
        var e = a.Object("Emitter");
        var nozzle = a.Object("Nozzle", default, e);
        a.Sprites(nozzle, (BeamEmitter.BeamStartClip, 0.5));
        nozzle.SetActive(true);
        var beam = a.Object("Beam", default, e);
        var emitter = e.Add<BeamEmitter>();
        (emitter.emitters, emitter.beam, emitter.crown) = ([nozzle.Get<SpritePlayer>()!], beam, crown);
        e.SetActive(true);
        return (emitter, beam, crown);
    }
}
