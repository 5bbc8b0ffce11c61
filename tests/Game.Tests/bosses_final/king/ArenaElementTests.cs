/*
 * Exercises the pieces that surround the King fight: moving platforms, flame sticks, the boss
 * barrier, the blackout and the box that senses a staff beam. Each test opens its own KingArena, a
 * headless world with 0.02 s frames, assembles inactive entities, fills in their fields and only
 * then wakes them. It then calls the fight hooks directly, without a fight manager, and runs a
 * chosen number of frames before reading the result. Frame counts therefore stand for exact times
 * and distances, and a changed step length would alter the expected numbers.
 */
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class ArenaElementTests
{
    /// <summary>
    /// At speed 5 a 0.02 s step moves the platform 0.1. It starts at local x 0, which is not below
    /// the end of 0, so the first step moves it to -0.1 and leaves its charge. The second step
    /// finds it below the end, puts it at 20 and neutralises it; three more steps give 19.7.
    /// </summary>
    [Fact]
    public void A_left_conveyor_wraps_a_platform_in_the_first_step_below_its_end_and_neutralises_it_there()
    {
        using var a = new KingArena();
        var conveyor = a.Object("Conveyor", new Vector3(5, 0, 0));
        // Position is set in world space, so a platform at world x 5 under a conveyor at 5 starts
        // at local x 0, exactly on the end.
        var platform = a.Object("Platform", new Vector3(5, 0, 0), conveyor);
        var body = platform.Add<PhysicsBody>();
        body.Kind = BodyKind.Kinematic;

        // The test follows the platform's local pose step by step.
        body.Interpolate = false;
        platform.Add<BoxShape>();
        var charge = platform.Add<Attractor>();
        charge.ignoreSceneState = true;
        var manager = conveyor.Add<PlatformManager>();
        (manager.platformStartX, manager.platformEndX, manager.platformMoveSpeed) = (20, 0, new Vector3(5, 0, 0));
        manager.standardPlatforms = [platform];
        conveyor.SetActive(true);
        platform.SetActive(true);
        charge.SetCharge(Charge.Positive);
        manager.KingEscalateLeft1();

        a.World.RunFrame();
        Assert.Equal(-0.1f, platform.LocalPosition.X, 4);
        Assert.Equal(Charge.Positive, charge.charge);
        a.World.RunFrame();

        Assert.Equal(20f, platform.LocalPosition.X, 4);
        Assert.Equal(Charge.Neutral, charge.charge);
        a.World.RunFrames(3);
        Assert.Equal(19.7f, platform.LocalPosition.X, 3);

        // An escalation reset leaves the platforms moving. Only the full fight reset afterwards
        // brings the platform back to its starting world position.
        manager.KingEscalationReset();
        a.World.RunFrame();
        Assert.True(manager.movePlatforms);
        manager.ResetFight();
        a.World.RunFrames(2);
        Assert.Equal(new Vector3(5, 0, 0), platform.Position);
    }

    /// <summary>
    /// The platform has neither body, shape nor attractor. Three frames are run although one error
    /// is expected, so a report repeated on each step would fail the test. The message must carry
    /// the entity's path, so the faulty platform can be found.
    /// </summary>
    [Fact]
    public void A_platform_missing_its_parts_is_named_and_left_alone()
    {
        using var a = new KingArena();
        var conveyor = a.Object("Conveyor");
        var bare = a.Object("Bare", default, conveyor);
        var manager = conveyor.Add<PlatformManager>();
        manager.standardPlatforms = [bare];
        conveyor.SetActive(true);
        manager.KingEscalateLeft1();
        a.World.RunFrames(3);

        var error = Assert.Single(a.Test.Messages(LogLevel.Error));
        Assert.Contains("One of the platforms lack a critical component", error, System.StringComparison.Ordinal);
        Assert.Contains("/Conveyor/Bare", error, System.StringComparison.Ordinal);
    }

    /// <summary>
    /// Double speed is one and a half times the normal 50, and the negative flag only flips the
    /// sign.
    /// </summary>
    [Theory]
    [InlineData("SpinnersOn", false, 50f)]
    [InlineData("SpinnersDoubleSpeed", false, 75f)]
    [InlineData("SpinnersOn", true, -50f)]
    public void A_flame_stick_rises_from_its_rest_angle_at_its_stage_speed(string hook, bool negative, float speed)
    {
        using var a = new KingArena();
        var stick = Stick(a, negative);
        // A spinner left at 80 degrees shows that raising the stick sets the angle to
        // startingAngle, 30, instead of continuing from where it was. The angle is read before any
        // frame runs, so the hook itself must set it.
        stick.spin!.Entity.LocalEulerAngles = new Vector3(0, 0, 80);

        if (hook == "SpinnersOn")
        {
            stick.SpinnersOn();
        }
        else
        {
            stick.SpinnersDoubleSpeed();
        }

        Assert.Equal(speed, stick.spin.zspeed);
        Assert.Equal(30f, stick.spin.Entity.LocalEulerAngles.Z, 3);
        Assert.True(stick.isUp);
        // Clip plays are logged by an event at time 0 of the clip, so a frame is run before each
        // count.
        a.World.RunFrame();
        Assert.Equal(1, a.Count(FlameStick.UpClip));
        stick.SpinnersOff();
        a.World.RunFrame();
        Assert.Equal(1, a.Count(FlameStick.DownClip));
        Assert.Equal(0f, stick.spin.zspeed);
    }

    /// <summary>
    /// Lowering picks its clip by whether the stick was raised: a stick that is still down plays
    /// the reset clip and not the down clip.
    /// </summary>
    [Fact]
    public void Lowering_a_stick_never_raised_resets_it()
    {
        using var a = new KingArena();
        var stick = Stick(a, false);

        stick.SpinnersOff();
        a.World.RunFrame();

        Assert.Equal(1, a.Count(FlameStick.ResetClip));
        Assert.Equal(0, a.Count(FlameStick.DownClip));
    }

    /// <summary>
    /// The saved defeat is read when a barrier wakes. One that already stands keeps standing after
    /// the save, while one woken later turns itself off.
    /// </summary>
    [Fact]
    public void A_barrier_for_the_undefeated_king_stands_until_he_is_beaten_and_is_gone_from_then_on()
    {
        using var a = new KingArena();
        var before = Barrier(a);
        Assert.True(before.ActiveSelf);

        SavedGame.SaveBossDefeat(Boss.King);
        Assert.True(before.ActiveSelf);
        var after = Barrier(a);

        Assert.False(after.ActiveSelf);
    }

    /// <summary>
    /// Fading takes 2 s, so a 0.02 s frame adds 0.01 alpha. The flag is still set at 1.98 s and
    /// clear by 2.02 s. The last frame may overshoot by one increment, hence the upper bound of
    /// 1.011 and the check for zero or less on the way back.
    /// </summary>
    [Fact]
    public void A_blackout_darkens_over_two_seconds_and_clears_on_the_kings_death_unless_it_keeps_the_treasure()
    {
        using var a = new KingArena();
        var (plain, treasure) = (Blackout(a, false), Blackout(a, true));
        plain.ResetFight();
        treasure.ResetFight();
        Assert.Equal(0f, plain.currentMat!.Color.A);

        plain.StartFight();
        treasure.StartFight();
        a.RunUntil(a.Now + 1.98);
        Assert.True(plain.fade);
        a.RunUntil(a.Now + 0.04);
        Assert.False(plain.fade);
        Assert.InRange(plain.currentMat.Color.A, 1f, 1.011f);

        plain.KingDead();
        // Both blackouts get the same death hook, but the treasure one must stay dark until the
        // crown is picked up.
        treasure.KingDead();
        a.RunUntil(a.Now + 2.1);
        Assert.True(plain.currentMat.Color.A <= 0);
        Assert.InRange(treasure.currentMat!.Color.A, 1f, 1.011f);
        treasure.CrownPickedUp();
        a.RunUntil(a.Now + 2.1);
        Assert.True(treasure.currentMat.Color.A <= 0);
    }

    /// <summary>
    /// The hand starts 10 units away and is then moved into the box, so the detector has to notice
    /// an arrival. Destroying the hand, instead of moving it out, covers the case where no ordinary
    /// exit happens because the beam object is gone.
    /// </summary>
    [Fact]
    public void A_front_detector_keeps_the_impact_point_on_the_hand_and_reports_when_the_beam_has_gone()
    {
        using var a = new KingArena();
        var figure = a.Object("Figure");
        var fake = figure.Add<KingFakeSecSys>();
        figure.SetActive(true);
        var detector = Detector(a, new Vector3(0, 0, 0), back: false);
        detector.fakeKing = fake;
        var hand = Hand(a, new Vector3(10, 0, 0));
        a.World.RunFrames(2);

        hand.Entity.Position = new Vector3(0.3f, 0.1f, 0);
        a.World.RunFrames(2);
        Assert.True(detector.hasStaff);
        Assert.Same(hand, detector.currentStaff);
        Assert.Equal(new Vector3(0.3f, 0.1f, 0), fake.currentImpactPosition);

        hand.Entity.Destroy();
        a.World.RunFrames(2);
        Assert.False(detector.hasStaff);
    }

    private static FlameStick Stick(KingArena a, bool negative)
    {
        var e = a.Object("Stick");
        a.Clips(e, (FlameStick.UpClip, 0.5, []), (FlameStick.DownClip, 0.5, []), (FlameStick.ResetClip, 0.5, []));
        var spinner = a.Object("Spinner", default, e);
        var spin = spinner.Add<RotateObjectSpinner>();
        var stick = e.Add<FlameStick>();
        (stick.anim, stick.spin, stick.startingAngle, stick.negativeRotation) = (e.Get<PropertyClipPlayer>(), spin, 30, negative);
        spinner.SetActive(true);
        e.SetActive(true);
        return stick;
    }

    /// <summary>
    /// Returns the entity, not the component, because the tests judge the barrier by whether its
    /// object is active.
    /// </summary>
    private static Entity Barrier(KingArena a)
    {
        var e = a.Object("Barrier");
        var barrier = e.Add<BossBarrier>();
        (barrier.boss, barrier.undefeadedMode, barrier.defeadedMode) = (Boss.King, true, false);
        e.SetActive(true);
        return e;
    }

    private static KingBossBlackout Blackout(KingArena a, bool treasure)
    {
        var e = a.Object("Blackout");
        e.Add<SpriteDrawable>();
        var blackout = e.Add<KingBossBlackout>();
        blackout.isTreasureBlackout = treasure;
        e.SetActive(true);
        return blackout;
    }

    /// <summary>
    /// Builds a trigger box on layer 11, with the side flag set before the entity wakes. The fake
    /// king is left for the caller to assign.
    /// </summary>
    internal static KingBoxDetector Detector(KingArena a, Vector3 at, bool back, Entity? parent = null)
    {
        var e = a.Object(back ? "BackBox" : "FrontBox", at, parent);
        e.Layer = 11;
        e.Add<BoxShape>().trigger = true;
        var detector = e.Add<KingBoxDetector>();
        detector.isBackBox = back;
        e.SetActive(true);
        return detector;
    }

    /// <summary>
    /// The half scale makes the hand's box smaller than the detector's, and the charge is set
    /// before waking.
    /// </summary>
    internal static StaffChargeHand Hand(KingArena a, Vector3 at, Charge charge = Charge.Negative)
    {
        var e = a.Object("StaffChargeHand", at);
        e.Layer = Player.StaffChargeHandLayer;
        e.LocalScale = new Vector3(0.5f, 0.5f, 1);
        e.Add<BoxShape>();
        var hand = e.Add<StaffChargeHand>();
        hand.charge = charge;
        e.SetActive(true);
        return hand;
    }
}
