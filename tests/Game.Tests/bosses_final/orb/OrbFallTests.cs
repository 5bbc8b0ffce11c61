/*
 * Runs the orb boss's fall on a simulated clock and checks its timing, sounds, camera rails, reset
 * and end trigger. A test builds an OrbArena, wraps it in FallParts, which must exist before the
 * fall starts because it wires rails, spring, crash emitters and the crackle clip into the boss,
 * and then steps frames. Per-frame probes turn state changes into log entries, and the time checks
 * read those entries back relative to a start time. Crash sounds go into a shared list of time and
 * side.
 */
using System.Collections.Generic;
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Brassholm.Game.Tests.BossesFirst;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class OrbFallTests
{
    [Theory]
    [MemberData(nameof(OrbArena.FrameLengths), MemberType = typeof(OrbArena))]
    public void The_fall_opens_the_eye_at_1_4_s_fires_once_more_and_at_its_end_closes_the_eye_and_blocks_input(long frameLength)
    {
        using var a = new OrbArena(frameLength);
        var fall = new FallParts(a);
        var blocked = false;
        // Returns text on the change from free to blocked and null otherwise, so the log holds the
        // moment of blocking rather than an entry per frame. FallParts unblocks the input first,
        // so the first change belongs to the fall.
        a.Boss.Probe(() =>
        {
            var now = PlayerInputController.controller is { blocked: true };
            var changed = now && !blocked;
            blocked = now;
            return changed ? "input blocked" : null;
        });

        a.Orb.StartFallSequence();
        Assert.False(fall.Spring.online);
        a.Boss.RunFrame();
        // Taken after one frame because the spring is still offline when StartFallSequence
        // returns; the stage times are counted from this first step.
        var start = a.Now;
        Assert.True(fall.Spring.online);
        Assert.Same(fall.FallingRail, fall.Camera.currentRail);
        Assert.DoesNotContain(fall.MainRail, fall.Camera.rails);
        Assert.False(a.Orb.falling);

        a.Boss.Run(11);
        // Stages happen on frame boundaries, so the allowance grows with the frame length under
        // test.
        var slack = 3 * a.Frame;
        Assert.InRange(a.Boss.TimeOf("shield eyeLidsOpen", start) - start, 1.4, 1.4 + slack);
        Assert.InRange(a.Boss.TimeOf("beam on", start) - start, 1.9, 1.9 + slack);
        Assert.InRange(a.Boss.TimeOf("shield eyeLidsClose", start) - start, 10, 10 + slack);
        Assert.InRange(a.Boss.TimeOf("input blocked", start) - start, 10, 10 + slack);
        Assert.True(a.Orb.falling);
        Assert.False(a.Orb.eyeBeam!.ActiveSelf);

        // Every routine of the fall ended with its last step: no crash and no crackle after it.
        var crashes = fall.Crashes.Count;
        // Three seconds is longer than the longest crash wait of 1.9 s and the 0.25 s crackle
        // interval, so a routine still running would show up here.
        a.Boss.Run(3);
        Assert.Equal(crashes, fall.Crashes.Count);
        Assert.False(a.Orb.electricOrbAnimation!.IsPlaying);
    }

    [Fact]
    public void Crash_sounds_come_0_to_1_9_s_apart_on_the_right_after_short_waits_and_on_the_left_after_long_ones()
    {
        using var a = new OrbArena();
        var fall = new FallParts(a);
        a.Orb.StartFallSequence();
        a.Boss.RunFrame();
        // The first wait has no earlier crash to count from, so it is measured from the fall's
        // first frame.
        var last = a.Now;
        a.Boss.Run(9);

        // Even four waits of the full 1.9 s take 7.6 s, which fits in the 9 s run.
        Assert.True(fall.Crashes.Count >= 4, "only " + fall.Crashes.Count + " crashes");
        var sides = new HashSet<bool>();
        foreach (var (at, right) in fall.Crashes)
        {
            var wait = at - last;
            last = at;
            Assert.InRange(wait, 0, 1.9 + a.Frame + 1e-9);
            // A crash is seen on a frame boundary, so a drawn wait of 0.94 s may be measured as
            // 0.96 s. Within one frame of 0.95 s the measurement cannot tell the side, and the
            // exact limit is left to the test of CrashesOnTheRight.
            if (wait < 0.95 - a.Frame || wait > 0.95 + a.Frame)
            {
                Assert.Equal(wait < 0.95, right);
            }

            sides.Add(right);
        }

        Assert.Equal(2, sides.Count);
    }

    /// <summary>
    /// Floats near 0.95 lie about 0.00000006 apart, so 0.9500001 is a distinct value just past the
    /// limit, and 0.95 itself still counts as right.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.95f, true)]
    [InlineData(0.9500001f, false)]
    [InlineData(1.9f, false)]
    public void A_wait_up_to_exactly_0_95_s_crashes_on_the_right(float wait, bool right) =>
        Assert.Equal(right, OrbBoss.CrashesOnTheRight(wait));

    [Fact]
    public void The_crackle_of_the_fall_restarts_after_each_length_of_its_clip()
    {
        using var a = new OrbArena();
        // The object is not needed afterwards, but building it adds the 0.25 s clip that paces the
        // restarts.
        _ = new FallParts(a);
        var crackle = a.Orb.electricOrbAnimation!;
        var starts = 0;
        var wasPlaying = false;
        a.Boss.Probe(() =>
        {
            var playing = crackle.IsPlaying;
            // Counts changes from silent to playing. This works because 0.1 s of sound leaves a
            // gap of 0.15 s before the next start; without a gap the restarts would merge into
            // one.
            starts += playing && !wasPlaying ? 1 : 0;
            wasPlaying = playing;
            return null;
        });

        a.Orb.StartFallSequence();
        // Stops just short of 1 s, because the starts at 0, 0.25, 0.5 and 0.75 s would otherwise
        // be joined by a fifth at 1.0 s.
        a.Boss.Run(1.0 - 1e-6);

        // A 0.1 s crackle every 0.25 s: four starts in the first second.
        Assert.Equal(4, starts);
    }

    [Fact]
    public void A_reset_during_the_fall_ends_it_the_floor_whole_the_camera_off_the_falling_rail_and_the_input_free()
    {
        using var a = new OrbArena();
        var fall = new FallParts(a);
        a.Orb.FloorOpen();
        a.Orb.StartFallSequence();
        // Three seconds is well inside the 10 s fall, so the reset interrupts running routines.
        a.Boss.Run(3);
        Assert.False(fall.Floor.mainFloorObject!.ActiveSelf);

        a.Orb.OnSceneExit();
        Assert.True(fall.Floor.mainFloorObject.ActiveSelf);
        Assert.Equal(BodyKind.Kinematic, fall.Floor.pieces[0].Kind);
        Assert.DoesNotContain(fall.FallingRail, fall.Camera.rails);
        Assert.False(fall.Spring.online);
        Assert.False(a.Orb.falling);

        var crashes = fall.Crashes.Count;
        // 3 s plus 9 s passes the 10 s mark at which an uninterrupted fall blocks the input, so a
        // surviving routine would be caught by the checks below.
        a.Boss.Run(9);
        Assert.Equal(crashes, fall.Crashes.Count);
        Assert.False(PlayerInputController.controller!.blocked);
    }

    [Fact]
    public void The_fall_end_trigger_hands_over_on_every_entry_of_a_living_player_and_never_for_a_dying_one()
    {
        using var a = new OrbArena();
        var fall = new FallParts(a);
        var doomed = a.World.CreateEntity("Doomed");
        a.Orb.thingsToDeleteAfterFallEnd = [doomed];
        a.Boss.Haptics();
        var end = a.World.CreateEntity("FallEnd");
        // Far below the player's start at (40, 30), so the trigger is touched when the test moves
        // the player there.
        end.Position = new Vector3(0, -100, 0);
        end.Add<BoxShape>().size = new Vector2(6, 4);
        end.Get<BoxShape>()!.trigger = true;
        end.Add<OrbFallEndTrigger>();
        var player = fall.Player;
        a.Boss.RunFrame();

        // The stay inside gives the physics time to report the contact, and the stay outside ends
        // it, so the next call counts as a new entry instead of a continued overlap.
        void Enter()
        {
            player.Entity.Position = new Vector3(0, -100, 0);
            a.Boss.Run(0.1);
            player.Entity.Position = new Vector3(40, 30, 0);
            a.Boss.Run(0.1);
        }

        Enter();
        Assert.False(doomed.IsAlive);
        // The doomed entity is already gone, yet the second entry must still hand over and produce
        // a second haptic.
        Enter();
        Assert.Equal(2, a.Boss.Since(0, "haptic fall 1000").Count);

        player.Die(Brassholm.Framework.CauseOfDeath.Hit);
        Assert.True(player.IsDying());
        player.Entity.Position = new Vector3(0, -100, 0);
        a.Boss.Run(0.1);
        Assert.Equal(2, a.Boss.Since(0, "haptic fall 1000").Count);
    }

    /// <summary>
    /// What the fall needs beside the arena: a camera rig with both rails, the spring, a breakable floor, the two crash
    /// emitters (held still, so each play is seen once) and a player high above; the crackle is 0.1 s long and the
    /// fall's crackle clip 0.25 s.
    /// </summary>
    private sealed class FallParts
    {
        public FallParts(OrbArena a)
        {
            var rig = a.World.CreateEntity("[Camera]");
            // Kept inactive until the lens and its clips are attached, so the camera controller
            // becomes active with its parts in place.
            rig.SetActive(false);
            Camera = rig.Add<CameraController>();
            var lens = a.World.CreateEntity("Lens", rig);
            lens.Add<Camera>();
            var clips = BossWorld.Clips(lens, BossWorld.Clip("Quake", 0.5), BossWorld.Clip("QuakeRotationReset", 0.1));
            a.Boss.Watch(clips, "camera");
            rig.SetActive(true);
            MainRail = a.World.CreateEntity("MainRail").Add<CameraRail>();
            FallingRail = a.World.CreateEntity("FallingRail").Add<CameraRail>();
            a.Orb.mainRail = MainRail;
            a.Orb.fallingRail = FallingRail;

            Spring = a.World.CreateEntity("Spring").Add<OrbFallSpring>();
            Spring.orb = a.Root;
            a.Orb.springConstraint = Spring;

            var floorObject = a.World.CreateEntity("FloorRoot");
            // The floor is assembled while inactive for the same reason: its whole object and
            // pieces are assigned before it is switched on.
            floorObject.SetActive(false);
            var whole = a.World.CreateEntity("Whole", floorObject);
            var piece = a.World.CreateEntity("Piece", floorObject);
            piece.Position = new Vector3(0, -2, 0);
            var body = piece.Add<PhysicsBody>();
            // Kinematic and without gravity, the piece stays put until the floor breaks; the reset
            // test expects this kind again.
            body.Kind = BodyKind.Kinematic;
            body.UseGravity = false;
            piece.Add<BoxShape>();
            Floor = floorObject.Add<OrbFloorController>();
            Floor.mainFloorObject = whole;
            Floor.pieces = [body];
            floorObject.SetActive(true);

            a.Orb.crashParticlesRight = Crash(a, "Right", true);
            a.Orb.crashParticlesLeft = Crash(a, "Left", false);
            var crackle = a.Orb.electricOrbAnimation!;
            crackle.AddClip(new SpriteClip(OrbBoss.FallCrackleClip, null, [new SpriteClipFrame(0, 0.25)], SpriteWrap.Once));
            Player = a.Boss.Player(40, 30);
            // Gives the tests a known free input, so that a later block can be put down to the
            // fall.
            PlayerInputController.controller!.Unblock();
            // Starts on the main rail, so a test can see the fall take it out of the camera's
            // rails.
            CameraController.EnterRail(MainRail);
        }

        public CameraController Camera { get; }

        public CameraRail MainRail { get; }

        public CameraRail FallingRail { get; }

        public OrbFallSpring Spring { get; }

        public OrbFloorController Floor { get; }

        public Player Player { get; }

        /// <summary>
        /// Filled by the probes in frame order, so differences between neighbours are the waits
        /// between crashes.
        /// </summary>
        public List<(double At, bool Right)> Crashes { get; } = [];

        private ParticleSpawner Crash(OrbArena a, string side, bool right)
        {
            var spawner = a.World.CreateEntity("Crash" + side).Add<ParticleSpawner>();
            spawner.PlayOnStart = false;
            spawner.Enabled = false;
            a.Boss.Probe(() =>
            {
                if (!spawner.IsEmitting)
                {
                    return null;
                }

                // Clears the emitting state so the next play is a new crash; otherwise one play
                // would be recorded again on each following frame.
                spawner.Stop();
                Crashes.Add((a.Now, right));
                return "crash " + side;
            });
            return spawner;
        }
    }
}
