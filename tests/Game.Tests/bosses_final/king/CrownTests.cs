/*
 * Follows the crown through its part of the King fight: hunting the player, three small beams, the
 * flight to a launch point, the swipe, the return home and the pickup of the fallen crown. Build
 * assembles a crown whose clips carry timed events, and these events drive the beams, so clip
 * lengths and event times decide the expected moments. Hunt places a crown directly in the attack
 * cycle, skipping its entrance. Tests that need the crown's reports to reach other elements add a
 * manager and a recorder, which logs the hooks it receives.
 */
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class CrownTests
{
    /// <summary>
    /// The limit is 0.01, and the two offsets lie 0.0005 to either side of it. The crown's own
    /// movement in the tested frame has to stay smaller than that margin, or the outer case would
    /// drift into range and fire.
    /// </summary>
    [Theory]
    [InlineData(0.0095f, true)]
    [InlineData(0.0105f, false)]
    public void The_crown_fires_only_within_a_hundredth_in_x_after_the_frames_move(float offset, bool fires)
    {
        using var a = new KingArena();
        var crown = Build(a, new Vector3(offset, 5, 0));
        a.Player(Vector3.Zero);
        a.World.RunFrame();
        Hunt(a, crown);

        // A ramp started now moves the crown well under a thousandth in the first frame.
        crown.startSpeed = 0;
        crown.startTime = a.Now;
        a.World.RunFrame();

        Assert.Equal(fires, crown.satBeaming);
        Assert.Equal(fires ? 1 : 0, a.Count(Crown.Beam2AttackClip));
    }

    /// <summary>
    /// BeamOn plays the look's clip, whose event at 0.1 s goes through the relay to arm the zone;
    /// the beam time, counted from BeamOn, ends it. No player is placed, so the two calls made here
    /// account for the whole shot count of 2.
    /// </summary>
    [Fact]
    public void A_small_beam_arms_the_kill_zone_from_a_tenth_until_the_beam_time_and_two_beams_leave_the_crown_following()
    {
        using var a = new KingArena();
        var crown = Build(a, new Vector3(0, 5, 0));
        a.World.RunFrame();
        Hunt(a, crown);
        // A value of -1 means not seen yet. Each variable keeps only the first frame of its
        // switch, and the off time counts only once the zone has been on.
        double onAt = -1, offAt = -1;
        var start = a.Now;

        crown.BeamOn();
        while (a.Now < start + 1)
        {
            a.World.RunFrame();
            onAt = onAt < 0 && crown.beamKillZone!.Enabled ? a.Now : onAt;
            offAt = onAt > 0 && offAt < 0 && !crown.beamKillZone!.Enabled ? a.Now : offAt;
        }

        Assert.Equal(start + 0.1, onAt, 6);
        Assert.Equal(start + crown.beamTime, offAt, 6);
        Assert.True(crown.followPlayer && crown.canBeam && !crown.satBeaming);
        crown.BeamOn();
        a.RunUntil(a.Now + 1);
        Assert.Equal(Crown.State.FirstAttackCycle, crown.state);
        Assert.Equal(2, crown.currentShotCount);
    }

    /// <summary>
    /// The crown flies to the far side: from x -9 to point 2 at x 10, from 9 to point 1 at x -10.
    /// Each point has its own swipe clip.
    /// </summary>
    [Theory]
    [InlineData(-9f, 2)]
    [InlineData(9f, 1)]
    public void The_third_beam_sends_the_crown_to_the_launch_point_away_from_it_and_the_swipe_ends_in_crown_dead(float x, int point)
    {
        using var a = new KingArena();
        var crown = Build(a, new Vector3(0, 5, 0));
        var recorder = a.Recorder("Listener");
        // CrownDead travels through the manager to the recorder, so the manager is needed although
        // the fight is never started. Its trigger sits at x 50, far from the action.
        a.Manager(new Vector3(50, 0, 0), crown, recorder);
        a.World.RunFrame();
        Hunt(a, crown);
        crown.Entity.Position = new Vector3(x, 5, 0);
        // With two shots already counted, the next beam is the third and ends the small-beam
        // cycle.
        crown.currentShotCount = 2;

        crown.BeamOn();
        a.RunUntil(a.Now + 0.5);

        Assert.Equal(Crown.State.GoToTarget, crown.state);
        var target = point == 1 ? crown.swipeAttackLaunchPoint1! : crown.swipeAttackLaunchPoint2!;
        Assert.Equal(target.Position, crown.currentTarget);
        // The frame limits turn a crown that never arrives into a failure instead of an endless
        // loop: 300 frames are 6 s and 600 are 12 s.
        a.World.RunFramesUntil(() => crown.state == Crown.State.SwipeBeam, 300, "the swipe");
        Assert.Equal(1, a.Count(point == 1 ? Crown.Level1Clip : Crown.Level2Clip));
        a.World.RunFramesUntil(() => a.Count("CrownDead") == 1, 600, "the crown's report");
        Assert.Equal(Crown.State.Off, crown.state);
        Assert.True(crown.XDistanceTo(crown.originalPos) < Crown.ArriveDistance);
        Assert.False(crown.beamKillZone!.Enabled);
    }

    /// <summary>
    /// Speed ramps up by one unit per second from startSpeed, and level 1 multiplies the result by
    /// 1.1. Both crowns get the same start time, since otherwise the ramp would differ as well as
    /// the level.
    /// </summary>
    [Fact]
    public void In_the_second_phase_the_crown_flies_a_tenth_faster_at_the_same_ramp_time()
    {
        using var a = new KingArena();
        var first = Build(a, new Vector3(0, 5, 0));
        var second = Build(a, new Vector3(0, 8, 0), "Second");
        a.World.RunFrame();
        second.currentLevel = 1;
        first.startTime = second.startTime = a.Now;

        a.RunUntil(a.Now + 1);

        Assert.Equal(1.1f * first.moveSpeed, second.moveSpeed, 4);
        Assert.Equal(first.startSpeed + 1, first.moveSpeed, 4);
    }

    /// <summary>
    /// Resetting must undo several things at once: a displaced crown, a raised level, a teleport
    /// and a beam begun 0.2 s earlier, past its 0.1 s fire event. The extra second of frames before
    /// the checks would expose leftover beam work that arms the zone or resumes the hunt.
    /// </summary>
    [Fact]
    public void A_reset_between_beams_puts_the_crown_home_idle_with_level_and_count_zero_and_cancels_the_beam()
    {
        using var a = new KingArena();
        var crown = Build(a, new Vector3(0, 5, 0));
        a.World.RunFrame();
        crown.MoveIn();
        a.World.RunFramesUntil(() => crown.state == Crown.State.FirstAttackCycle, 200, "the hunt");
        crown.Entity.Position = new Vector3(4, 2, 0);
        crown.currentLevel = 1;
        crown.BeamOn();
        a.RunUntil(a.Now + 0.2);
        crown.TeleportWithKing();

        crown.ResetFight();
        Assert.True(crown.Entity.Get<PropertyClipPlayer>()!.IsPlayingClip(Crown.IdleClip));
        a.RunUntil(a.Now + 1);

        Assert.Equal(new Vector3(0, 5, 0), crown.Entity.Position);
        Assert.Equal(Crown.State.Off, crown.state);
        Assert.Equal(0, crown.currentLevel);
        Assert.Equal(0, crown.currentShotCount);
        Assert.False(crown.beamKillZone!.Enabled);
        Assert.True(crown.renderers[0].Enabled);
        Assert.False(crown.followPlayer || crown.canBeam || crown.satBeaming);
    }

    /// <summary>
    /// A fight reset can reach a crown that has not woken. If it wrote back a home position or
    /// speed not yet recorded, the crown would move first and then record the wrong home on waking.
    /// </summary>
    [Fact]
    public void A_crown_reset_before_its_first_wake_keeps_its_placed_home_and_speed()
    {
        using var a = new KingArena();
        var crown = Build(a, new Vector3(3, 6, 0), wake: false);

        crown.ResetFight();
        crown.Entity.SetActive(true);

        Assert.Equal(new Vector3(3, 6, 0), crown.originalPos);
        Assert.Equal(10, crown.originalMoveSpeed);
    }

    /// <summary>
    /// The player at x 1.2 stands in the right trigger with the crown to the left. Scale 1 faces
    /// away from it and -1 faces it. Nobody enters the trigger again when the player turns, so the
    /// pickup must be checked while the player stays inside, yet happen only once in five frames.
    /// </summary>
    [Fact]
    public void Standing_in_a_pickup_trigger_with_the_back_to_the_crown_does_nothing_and_facing_it_picks_it_up_once()
    {
        using var a = new KingArena();
        var recorder = a.Recorder("Listener");
        a.Manager(new Vector3(50, 0, 0), recorder);
        var fallen = a.Object("FallenCrown", new Vector3(0, 0, 0));
        var holder = a.Object("Triggers", default, fallen);
        var left = a.Object("Left", new Vector3(-1, 0, 0), holder);
        var right = a.Object("Right", new Vector3(1, 0, 0), holder);
        foreach (var (trigger, other) in new[] { (left, right), (right, left) })
        {
            trigger.Layer = 11;
            trigger.Add<BoxShape>().trigger = true;
            trigger.Add<CrownObject>().otherCrownObject = other;
        }

        fallen.SetActive(true);
        holder.SetActive(true);
        left.SetActive(true);
        right.SetActive(true);
        var player = a.Player(new Vector3(1.2f, 0, 0));
        player.Entity.LocalScale = new Vector3(1, 1, 1);
        a.World.RunFrames(5);
        Assert.Equal(0, a.Count("CrownPickedUp"));

        player.Entity.LocalScale = new Vector3(-1, 1, 1);
        a.World.RunFrames(5);

        Assert.Equal(1, a.Count("CrownPickedUp"));
        Assert.True(player.carryingCrown);
    }

    /// <summary>A crown with its clips, a beam clip that fires through the relay, launch points at x ±10 and a kill zone.</summary>
    internal static Crown Build(KingArena a, Vector3 at, string name = "Crown", bool wake = true)
    {
        var e = a.Object(name, at);
        // The swipe clips sit on the crown's own entity and call its beam methods directly, at 0.2
        // s and 0.8 s.
        a.Clips(
            e,
            (Crown.IdleClip, 1, []),
            (Crown.NoticePlayerClip, 0.3, []),
            (Crown.LaunchTweenClip, 0.4, []),
            (Crown.MoveInClip, 0.4, []),
            (Crown.MoveOutClip, 0.6, []),
            (Crown.Level1Clip, 1, [new TimedEvent(0.2, nameof(Crown.SwipeBeamOn)), new TimedEvent(0.8, nameof(Crown.SwipeBeamOff))]),
            (Crown.Level2Clip, 1, [new TimedEvent(0.2, nameof(Crown.SwipeBeamOn)), new TimedEvent(0.8, nameof(Crown.SwipeBeamOff))]));
        var look = a.Object("Look", at, e);
        a.Clips(look, (Crown.Beam2AttackClip, 0.3, [new TimedEvent(0.1, nameof(CrownAnimationLink.Beam2Fire))]));
        var kill = a.Object("KillZone", at, e);
        kill.Layer = 11;
        kill.Add<BoxShape>().trigger = true;
        var drawn = e.Add<SpriteDrawable>();
        var crown = e.Add<Crown>();
        // The small-beam clip plays on the child, so its event arrives there and needs this link
        // to reach the crown.
        look.Add<CrownAnimationLink>().crown = crown;
        crown.crownAnimation = look.Get<PropertyClipPlayer>();
        crown.beamKillZone = kill.Get<BoxShape>();
        crown.renderers = [drawn];
        crown.swipeAttackLaunchPoint1 = a.Object("Point1", new Vector3(-10, 7, 0));
        crown.swipeAttackLaunchPoint2 = a.Object("Point2", new Vector3(10, 7, 0));
        look.SetActive(true);
        kill.SetActive(true);
        // Callers pass false to get a crown that has neither woken nor been reset.
        if (wake)
        {
            e.SetActive(true);
            crown.ResetFight();
        }

        return crown;
    }

    /// <summary>
    /// Sets by hand what the entrance would otherwise lead to. The target height equals the home
    /// height, which keeps vertical drift out of the tests, and the speed ramp restarts at the
    /// current time.
    /// </summary>
    private static void Hunt(KingArena a, Crown crown)
    {
        crown.state = Crown.State.FirstAttackCycle;
        crown.followPlayer = crown.canBeam = true;
        crown.randomYHeight = crown.originalPos.Y;
        crown.startTime = a.Now;
    }
}
