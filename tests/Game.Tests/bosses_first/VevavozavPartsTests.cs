/*
 * Tests the smaller parts around the winged boss one at a time: the wing sound lock, the return to
 * the idle wing clip, the egg and the breakable platforms. Entities are built by hand in an
 * otherwise empty BossWorld, whose clock the tests advance by seconds or until a condition holds.
 * Where a component depends on references or start positions, its entity is created inactive,
 * filled in and only then switched on. Times are compared with small tolerances because events
 * fall on frame boundaries.
 */
using System;
using System.Numerics;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Game.Tests.Players;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.BossesFirst;

public sealed class VevavozavPartsTests : IDisposable
{
    private readonly BossWorld boss = new();

    public void Dispose() => boss.Dispose();

    [Fact]
    public void Two_wing_beats_within_a_tenth_of_a_second_take_the_lock_once()
    {
        // Two components on separate entities, but isPlaying is static, so they share one lock.
        var first = boss.World.CreateEntity("LeftWing").Add<VevavozavWingSoundConnection>();
        var second = boss.World.CreateEntity("RightWing").Add<VevavozavWingSoundConnection>();
        boss.Run(0.1);

        first.WingSound();
        Assert.True(VevavozavWingSoundConnection.isPlaying);
        // The first beat is at 0 s, the second at 0.04 s and the check at 0.12 s. That is past the
        // first lock's 0.1 s but before 0.14 s, when a lock taken by the second beat would end, so
        // a renewed lock would show up as still held.
        boss.Run(0.04);
        second.WingSound();
        boss.Run(0.08);

        // The second beat started no lock of its own, so the first one's ending frees it.
        Assert.False(VevavozavWingSoundConnection.isPlaying);
        second.WingSound();
        Assert.True(VevavozavWingSoundConnection.isPlaying);
    }

    [Fact]
    public void A_death_clip_during_a_pending_return_to_idle_stays()
    {
        var wing = boss.World.CreateEntity("Wing");
        var sprite = wing.Add<SpritePlayer>();
        foreach (var name in new[] { "Front_Wing_Awake", "Front_Wing_Idle", "Front_Wing_Death", "Back_Wing_Awake" })
        {
            sprite.AddClip(new SpriteClip(name, null, [new SpriteClipFrame(0, 1)], SpriteWrap.Once));
        }

        var wings = wing.Add<VevavozavWingController>();
        wings.wingFrontFRight = sprite;
        boss.Run(0.1);

        wings.WingsAwake();
        boss.Run(1.1);
        Assert.True(sprite.IsPlayingClip("Front_Wing_Idle"));

        // The return to idle comes within 1.1 s of waking, as the first round has shown. Death is
        // called 0.5 s into the second round and the test looks again at 1.5 s, when the pending
        // return would have replaced the death clip.
        wings.WingsAwake();
        boss.Run(0.5);
        wings.WingsDeath();
        boss.Run(1);
        // The clip plays once and may have run out by now, so the last state's clip is accepted as
        // well as a playing one.
        Assert.True(sprite.IsPlayingClip("Front_Wing_Death") || sprite.State!.Clip.Name == "Front_Wing_Death");
    }

    [Fact]
    public void An_egg_opens_after_a_second_runs_at_the_player_and_blows_up_1_3_seconds_after_it_triggers_close_by()
    {
        // The player stands on a ledge the egg runs under, so that only the distance can trigger it.
        PlayerFixture.Floor(boss.World, 0f, top: 0f, width: 80f);
        PlayerFixture.Floor(boss.World, 0f, top: 3f, width: 2f, name: "Ledge");
        boss.Player(0f, 3.5f);
        var egg = Egg(new Vector3(8f, 0.4f, 0f));
        var start = boss.Now;
        boss.RunUntil(() => egg.follow, 1.6, "the run");
        // The run must begin 1.22 to 1.28 s after the egg appears.
        Assert.InRange(boss.Now - start, 1.0 + 0.25 - 0.03, 1.0 + 0.25 + 0.03);
        Assert.Contains("egg Open", boss.Since(start));

        boss.RunUntil(() => egg.selfDestructActive, 1.1, "the trigger");
        var triggered = boss.Now;
        // The player stands at x = 0, so the egg's own x is its horizontal distance.
        Assert.True(MathF.Abs(egg.Entity.Position.X) < 1.5f);
        boss.RunUntil(() => egg.exploding, 1.4, "the blast");
        Assert.InRange(boss.Now - triggered, 1.3 - 0.03, 1.3 + 0.03);

        var sphere = egg.expSphereCol!;
        var biggest = 0f;
        // The peak is gathered during the wait, because the wait ends only once the sphere is
        // already off.
        boss.RunUntil(() => { biggest = MathF.Max(biggest, sphere.radius); return !sphere.Enabled; }, 1, "the sphere's end");
        // The radius may pass 4.45 by one frame of growth: 18 a second times 0.02 s is 0.36, so up
        // to about 4.82 is accepted.
        Assert.InRange(biggest, 4.45f, 4.45f + (18f * 0.02f) + 0.01f);
    }

    [Fact]
    public void A_touch_blows_the_egg_up_in_the_next_frame_and_the_fuse_does_not_start_the_blast_again()
    {
        PlayerFixture.Floor(boss.World, 0f, top: 0f, width: 80f);
        boss.Player(-30f, 0.5f);
        var egg = Egg(new Vector3(8f, 0.4f, 0f), particles: true);
        // The player is 38 units away, too far to trigger the egg, so running out of live time has
        // to do it.
        egg.liveTime = 2.5f;
        boss.RunUntil(() => egg.selfDestructActive, 3, "the fuse");

        // The touch comes 0.3 s into a fuse of 1.3 s. A blast within the next 0.1 s can therefore
        // only come from the touch.
        boss.Run(0.3);
        var staff = boss.World.CreateEntity("StaffHit");
        staff.Position = egg.Entity.Position;
        staff.Add<BoxShape>().trigger = true;
        staff.Add<StaffChargeHand>();
        boss.RunUntil(() => egg.exploding, 0.1, "the blast");
        var sphere = egg.expSphereCol!;
        boss.RunUntil(() => !sphere.Enabled, 0.3, "the sphere's end");

        // The fuse ends meanwhile; the sphere does not start again from 1.
        for (var i = 0; i < 60; i++)
        {
            boss.RunFrame();
            Assert.False(sphere.Enabled);
        }

        Assert.True(egg.IsAlive);
    }

    [Fact]
    public void Platforms_are_gone_after_the_saved_defeat_and_never_break()
    {
        var platform = boss.World.CreateEntity("Platform");
        platform.SetActive(false);
        var piece = boss.World.CreateEntity("Piece", platform);
        piece.Position = new Vector3(3f, 2f, 0f);
        var body = piece.Add<PhysicsBody>();
        var destructible = platform.Add<VevavozavDestructibleFromEgg>();
        destructible.debrisPieces = [body];
        platform.SetActive(true);
        // The piece stood at (3, 2) when the platform was switched on. Moving it away first makes
        // the check below prove that OnSceneInit restores that place.
        piece.Position = new Vector3(9f, 9f, 0f);

        destructible.OnSceneInit();
        Assert.Equal(new Vector3(3f, 2f, 0f), piece.Position);
        Assert.Equal(BodyKind.Kinematic, body.Kind);
        Assert.False(destructible.Die(Brassholm.Framework.CauseOfDeath.Hit));
        Assert.True(platform.ActiveSelf);

        // Saved before the scene exit, which is where the platform reacts to it; the checks above
        // ran without this save.
        SavedGame.SaveBossDefeat(Boss.Ruvovura);
        destructible.OnSceneExit();
        Assert.False(platform.ActiveSelf);
        Assert.False(piece.ActiveSelf);
    }

    /// <summary>
    /// Builds an egg ready to run. It stays inactive until its clips and blast zone are assigned,
    /// and the blast sphere starts disabled so that a test can tell when the blast begins and ends.
    /// </summary>
    private VevavozavEgg Egg(Vector3 at, bool particles = false)
    {
        var entity = boss.World.CreateEntity("Egg");
        entity.SetActive(false);
        entity.Position = at;
        entity.Add<PhysicsBody>().FreezeRotation = true;
        entity.Add<CircleShape>().radius = 0.3f;
        var clips = BossWorld.Clips(entity, BossWorld.Clip("Open", 0.5), BossWorld.Clip("RunCycle", 0.5, ClipWrap.Loop), BossWorld.Clip("Explode", 1));
        var zone = boss.World.CreateEntity("Blast", entity);
        var sphere = zone.Add<CircleShape>();
        sphere.trigger = true;
        sphere.Enabled = false;
        var egg = entity.Add<VevavozavEgg>();
        egg.mainEggAnimation = clips;
        egg.explodeZone = zone;
        if (particles)
        {
            var spawner = boss.World.CreateEntity("Sparks", entity).Add<ParticleSpawner>();
            spawner.PlayOnStart = false;
            spawner.Duration = 5f;
            egg.explodeParticles = spawner;
        }

        // Watched before the egg is switched on, so that its very first clip reaches the timeline.
        boss.Watch(clips, "egg");
        entity.SetActive(true);
        return egg;
    }
}
