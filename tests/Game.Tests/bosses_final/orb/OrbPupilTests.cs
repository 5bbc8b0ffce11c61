/*
 * Checks the eye of the orb boss: how it turns towards the player, shrinks or grows back in a
 * quick reset, slides out on waking, jitters its iris and releases walkers. Tests run one frame
 * first and then set the pupil's public state directly, so each movement starts from known values.
 * Turning needs both isAwake and lookAtPlayer, and the expected angles come from speed multiplied
 * by simulated time.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class OrbPupilTests
{
    [Fact]
    public void Without_a_player_the_look_angle_is_0_and_an_awake_pupil_turns_towards_plus_x()
    {
        using var a = new OrbArena();
        var pupil = a.Pupil;
        a.Boss.RunFrame();
        pupil.Entity.EulerAngles = new Vector3(0, 0, 100);
        pupil.isAwake = true;
        pupil.lookAtPlayer = true;
        a.Boss.Run(0.5);

        Assert.Equal(0, pupil.GetIrisPupilTarget());
        // The target angle 0 is far away, so the pupil turns at 40 degrees per second: 20 degrees
        // in 0.5 s, from 100 down to 80.
        Assert.Equal(100 - 20, pupil.Entity.EulerAngles.Z, 0.1f);
        // With no player to look at, the reset must leave the angle at 80 instead of snapping it
        // to 0.
        pupil.ResetPupilPosition();
        Assert.Equal(100 - 20, pupil.Entity.EulerAngles.Z, 0.1f);
    }

    /// <summary>
    /// A gap of 10 degrees gives the slow rate, while gaps of 30 and 90 give the full one. The last
    /// two rows cross 0: from 20 to 350 the short way is -30 degrees, from 350 to 20 it is +30.
    /// </summary>
    [Theory]
    [InlineData(90, 0, 40)]
    [InlineData(10, 0, 20)]
    [InlineData(0, 90, -40)]
    [InlineData(350, 20, -40)]
    [InlineData(20, 350, 40)]
    public void The_pupil_turns_40_deg_per_second_or_20_near_its_target_the_shorter_way_round(float targetDegrees, float start, float rate)
    {
        using var a = new OrbArena();
        var pupil = a.Pupil;
        var angle = targetDegrees * MathF.PI / 180;
        var centre = pupil.Entity.Position;
        // Placed on a circle of radius 20 around the pupil, so the direction to the player equals
        // the target angle.
        var player = a.Boss.Player(centre.X + (20 * MathF.Cos(angle)), centre.Y + (20 * MathF.Sin(angle)));
        // Keeps the player from falling, which would shift the target angle during the run.
        player.Entity.Get<PhysicsBody>()!.Kind = BodyKind.Kinematic;
        a.Boss.RunFrame();
        pupil.Entity.EulerAngles = new Vector3(0, 0, start);
        pupil.isAwake = true;
        pupil.lookAtPlayer = true;
        a.Boss.Run(0.1);

        var moved = pupil.Entity.EulerAngles.Z - start;
        // Unwraps the difference into -180 to 180 degrees: a reading of 356 from a start of 0
        // counts as -4.
        moved = moved > 180 ? moved - 360 : moved < -180 ? moved + 360 : moved;
        Assert.Equal(rate * 0.1f, moved, 0.05f);
    }

    [Fact]
    public void A_quick_reset_snaps_a_pupil_near_its_size_in_its_first_step_and_nothing_drifts_or_turns_meanwhile()
    {
        using var a = new OrbArena();
        var pupil = a.Pupil;
        a.Boss.RunFrame();
        pupil.isAwake = true;
        pupil.lookAtPlayer = true;
        pupil.pupilIsNormalSize = false;
        // 0.54 is close enough to the normal 0.5 to be snapped in a single step.
        pupil.pupilDisk!.LocalScale = new Vector3(0.54f, 0.54f, 1);
        // A target away from the centre gives the iris somewhere to drift, so its zero position
        // below shows that the reset held it.
        pupil.irisTarget = new Vector2(0.2f, 0);
        pupil.Entity.EulerAngles = new Vector3(0, 0, 30);
        pupil.StopMostCoroutines();
        pupil.jitterPupil = false;
        a.Boss.RunFrame();

        Assert.Equal(new Vector3(0.5f, 0.5f, 1), pupil.pupilDisk.LocalScale);
        Assert.False(pupil.pupilQuickReset);
        Assert.True(pupil.pupilIsNormalSize);
        Assert.Equal(Vector3.Zero, pupil.irisDiskAnchor!.LocalPosition);
        Assert.Equal(30, pupil.Entity.EulerAngles.Z, 0.01f);
    }

    [Fact]
    public void The_wake_slide_moves_the_pupil_out_without_turning_and_then_the_iris_pulls_back_35_percent_at_its_first_target()
    {
        using var a = new OrbArena();
        var pupil = a.Pupil;
        a.Boss.RunFrame();
        Assert.Equal(1, pupil.normDist);
        pupil.Entity.EulerAngles = new Vector3(0, 0, 30);
        pupil.StartMovement();
        // The slide begins by pulling the disk back to the centre in the call itself, before a
        // frame runs.
        Assert.Equal(0, pupil.diskAnchor!.LocalPosition.X);
        a.Boss.Run(0.1);
        // Half of the way to normDist, which is 1, after 0.1 s.
        Assert.Equal(0.5f, pupil.diskAnchor.LocalPosition.X, 0.001f);
        Assert.Equal(30, pupil.Entity.EulerAngles.Z, 0.01f);
        a.Boss.RunUntil(() => !pupil.isWakingUp, 1, "the end of the slide");
        Assert.Equal(1, pupil.diskAnchor.LocalPosition.X);
        Assert.True(pupil.jitterPupil && pupil.lookAtPlayer);

        pupil.lookAtPlayer = false;
        // Waits for the first target and keeps it, because the pupil overwrites irisTarget on
        // arrival.
        a.Boss.RunUntil(() => pupil.irisTarget != Vector2.Zero && !pupil.secondTarget, 2, "a jitter target");
        var first = pupil.irisTarget;
        a.Boss.RunUntil(() => pupil.secondTarget, 1, "the first arrival");
        // On arrival the target shrinks to 65 percent: (0.2, 0) would become (0.13, 0). The iris
        // itself still stands exactly on the first target in this frame.
        Assert.Equal(first * 0.65f, pupil.irisTarget);
        Assert.Equal(first, new Vector2(pupil.irisDiskAnchor!.LocalPosition.X, pupil.irisDiskAnchor.LocalPosition.Y));
    }

    [Fact]
    public void Six_volt_walkers_leave_the_eye_one_every_sixth_of_a_second_under_the_pupils_root()
    {
        using var a = new OrbArena();
        var pupil = a.Pupil;
        var template = a.World.CreateEntity("VoltWalkerTemplate");
        template.SetActive(false);
        pupil.voltWalkerPrefab = template;
        pupil.spawnTarget = a.World.CreateEntity("Spawn");
        pupil.spawnTarget.Position = new Vector3(3, 4, 0);
        a.Boss.RunFrame();
        var copies = 0;
        // Copies carry the template's name, so counting the root's children by name finds them. An
        // entry is logged when the count grows; two walkers in one frame would skip a number and
        // fail the time check.
        a.Boss.Probe(() =>
        {
            var now = 0;
            foreach (var child in a.Root.Children)
            {
                now += child.Name == "VoltWalkerTemplate" ? 1 : 0;
            }

            var more = now > copies;
            copies = now;
            return more ? "walker " + now : null;
        });
        var fired = a.Now;
        pupil.FireVoltWalkers();
        a.Boss.Run(1);

        for (var i = 1; i <= 6; i++)
        {
            // Walker 1 is due at once and walker 6 after 5/6 s, about 0.833 s, which fits in the
            // one-second run.
            Assert.InRange(a.Boss.TimeOf("walker " + i) - fired, (i - 1) / 6.0, ((i - 1) / 6.0) + 0.021);
        }

        Assert.Equal(new Vector3(3, 4, 0), a.Root.Children[^1].Position);
    }
}
