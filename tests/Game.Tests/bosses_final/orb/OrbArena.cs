/*
 * Builds a complete orb fight in code, so that tests can drive the guardian and read what happened
 * from a timeline. The constructor creates the BossWorld, saves a defeat if asked, and calls
 * BuildGuardian, which wires every part while the guardian's root is inactive and activates it
 * last. Probes and watched clips then add entries to the timeline as frames run. Tests usually
 * call WakeAndOpen, act on the exposed parts or place a staff Hand, and compare the times of the
 * entries. Disposing the arena disposes the BossWorld.
 */
using System;
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.BossesFirst;
using Brassholm.Magnetism;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

/// <summary>
/// A small orb arena on a <see cref="BossWorld"/> timeline: the guardian with its eye shield, four shield pieces, a
/// pupil, the blackout, sparks, music trigger and two arena magnets, with clips of chosen lengths made in code. The
/// timeline records the guardian's clips ("gorb …", "shield …", "arms …"), the eye beam ("beam on", "beam off") and
/// lost lives ("lives n").
/// </summary>
internal sealed class OrbArena : IDisposable
{
    public const double ShieldOpen = 1.0;
    public const double CloseHurt = 0.5;
    /// <summary>
    /// The length of the beam's own clip, separate from MegaBeamAt, which is the moment inside the
    /// 3 s ChargeMegaBeam clip at which the attack is called.
    /// </summary>
    public const double MegaBeamLength = 2.0;
    public const double MegaBeamAt = 1.0;

    /// <summary>
    /// Frame lengths are in nanoseconds, so the default of 20,000,000 is 0.02 s, or 50 frames per
    /// second. The configure callback receives the guardian fully wired but not yet awake.
    /// </summary>
    public OrbArena(long frameLength = 20_000_000, Action<OrbBoss>? configure = null, bool defeated = false)
    {
        Boss = new BossWorld(frameLength);
        World = Boss.World;
        if (defeated)
        {
            // The defeat has to be saved before BuildGuardian activates the root, because the
            // guardian looks for it when it starts.
            SavedGame.SaveBossDefeat(Brassholm.Persistence.Boss.KelmeriksOrb);
        }

        BuildGuardian(configure);
    }

    /// <summary>The frame lengths the timing tests run at: 1/30, 1/60 and 1/144 s.</summary>
    public static TheoryData<long> FrameLengths => new() { 33_333_333, 16_666_667, 6_944_444 };

    /// <summary>
    /// The length of a frame in seconds, which tests use to scale their tolerances to the frame
    /// length they run at.
    /// </summary>
    public double Frame => World.Clock.DeltaTime;

    public BossWorld Boss { get; }

    public World World { get; }

    public Entity Root { get; private set; } = null!;

    public OrbBoss Orb { get; private set; } = null!;

    public OrbPupil Pupil { get; private set; } = null!;

    /// <summary>
    /// The guardian is given this same array, so index i here is also the guardian's piece i.
    /// </summary>
    public OrbStaffReciever[] Pieces { get; } = new OrbStaffReciever[4];

    public OrbBlackout Blackout { get; private set; } = null!;

    public OrbSparkController Sparks { get; private set; } = null!;

    public OrbSecondaryMusicTrigger Music { get; private set; } = null!;

    public OrbStart Start { get; private set; } = null!;

    public Attractor[] Magnets { get; } = new Attractor[2];

    public Entity Eye { get; private set; } = null!;

    public double Now => World.Clock.GameTime;

    public void Dispose() => Boss.Dispose();

    /// <summary>
    /// A staff hit point at <paramref name="at"/> whose collider stays on: the hand is disabled before its start, so
    /// its pulse never runs, and contact is reported in every physics step of the overlap.
    /// </summary>
    public StaffChargeHand Hand(Vector3 at)
    {
        var e = World.CreateEntity("StaffChargeHand");
        // The hand stays inactive while it is set up, so it becomes active with its layer, size
        // and trigger in place and the hand component already disabled.
        e.SetActive(false);
        e.Position = at;
        e.Layer = Player.StaffChargeHandLayer;
        e.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var body = e.Add<PhysicsBody>();
        body.Kind = BodyKind.Kinematic;
        body.UseGravity = false;
        e.Add<BoxShape>().trigger = true;
        var hand = e.Add<StaffChargeHand>();
        hand.Enabled = false;
        e.SetActive(true);
        return hand;
    }

    /// <summary>Wakes the guardian through its start request and runs until the eye is open.</summary>
    public double WakeAndOpen()
    {
        var start = Now;
        Orb.TryStart();
        Boss.RunUntil(() => Orb.bossActive, 3, "the eye to open");
        return start;
    }

    private void BuildGuardian(Action<OrbBoss>? configure)
    {
        Root = World.CreateEntity("Orb");
        // The root stays inactive until the end of this method, so neither the guardian nor any
        // child wakes before its references are set.
        Root.SetActive(false);
        Root.Position = new Vector3(0, 10, 0);
        var body = Root.Add<PhysicsBody>();
        body.Kind = BodyKind.Kinematic;
        body.UseGravity = false;
        Orb = Root.Add<OrbBoss>();

        // The clip names must match those the guardian plays, and the lengths set the timing that
        // tests expect. ChargeMegaBeam also carries an event that calls MegaBeamAttack 1 s in;
        // nameof keeps that link intact if the method is renamed.
        Orb.gorb = BossWorld.Clips(
            Root,
            BossWorld.Clip("gorbAwaken", 2),
            BossWorld.Clip("orbBossReset", 0.1),
            BossWorld.Clip("DamageShake", 0.5),
            BossWorld.Clip("DamageLoop", 0.5, ClipWrap.Loop),
            BossWorld.Clip("ChargeMegaBeam", 3, ClipWrap.Once, new TimedEvent(MegaBeamAt, nameof(OrbBoss.MegaBeamAttack))),
            BossWorld.Clip("MegaBeamSpinDown", 1),
            BossWorld.Clip("LostCable1", 2),
            BossWorld.Clip("LostCable2", 2),
            BossWorld.Clip("LostCable3", 2));
        // The label becomes the prefix of each entry, so a start of gorbAwaken is recorded as
        // "gorb gorbAwaken".
        Boss.Watch(Orb.gorb, "gorb");

        var shield = Child("EyeShield");
        Orb.eyeShield = BossWorld.Clips(
            shield,
            BossWorld.Clip("eyeShieldOpen", ShieldOpen),
            BossWorld.Clip("eyeLidsCloseHurt", CloseHurt),
            BossWorld.Clip("eyeLidsOpen", 0.5),
            BossWorld.Clip("eyeLidsClose", 0.5),
            BossWorld.Clip("eyeShieldReset", 0.1));
        Boss.Watch(Orb.eyeShield, "shield");
        Orb.eyeShieldRoot = Child("ShieldRoot");
        Orb.eyeShieldOuterRoot = Child("OuterRoot");

        var arms = Child("Arms");
        Orb.magnetArms = BossWorld.Clips(arms, BossWorld.Clip("magnetArmsShake", 0.3), BossWorld.Clip("magnetArmsDown", 0.3), BossWorld.Clip("magnetArmsUp", 0.3));
        Boss.Watch(Orb.magnetArms, "arms");
        var pushers = Child("SidePushers");
        Boss.Watch(BossWorld.Clips(pushers, BossWorld.Clip("SidePushers", 1), BossWorld.Clip("SidePushersReset", 0.1)), "pushers");
        Orb.sidePusherObject = pushers;

        Orb.eyeMegaBeam = Child("MegaBeam");
        Boss.Watch(BossWorld.Clips(Orb.eyeMegaBeam, BossWorld.Clip("MegaBeam", MegaBeamLength), BossWorld.Clip("MegaBeamReset", 0.1)), "mega");
        Orb.eyeBeam = Child("EyeBeam");
        Orb.eyeBeam.Add<SpriteDrawable>();
        var beamCollider = Orb.eyeBeam.Add<BoxShape>();
        beamCollider.trigger = true;
        // The beam starts inactive with its collider off, which agrees with wasOn being false, so
        // the first entry is a real "beam on".
        beamCollider.Enabled = false;
        Orb.eyeBeam.SetActive(false);
        var beam = Orb.eyeBeam;
        var wasOn = false;
        // Only a change of state gives an entry; null leaves the timeline alone. A beam that stays
        // on for 3 s therefore gives one "beam on" and one "beam off".
        Boss.Probe(() =>
        {
            var on = beam.ActiveSelf;
            var changed = on != wasOn;
            wasOn = on;
            return changed ? (on ? "beam on" : "beam off") : null;
        });
        // Starts at the guardian's full count, so nothing is recorded until it changes: going from
        // 3 to 2 gives "lives 2", and a reset back to 3 gives "lives 3".
        var lives = 3;
        Boss.Probe(() =>
        {
            var changed = Orb.livesLeft != lives;
            lives = Orb.livesLeft;
            return changed ? "lives " + lives : null;
        });

        Orb.frameRotationSource = Child("FrameSource").Add<SoundSource>();
        Orb.damagePsshSource = Child("PsshSource").Add<SoundSource>();
        Orb.beamSoundSource = Child("BeamSource").Add<SoundSource>();

        // The trigger sits at the root's own position, (0, 10), and that is where tests place a
        // staff hand to charge the eye.
        Eye = Child("EyeTrigger");
        Eye.Add<BoxShape>().trigger = true;
        Eye.Get<BoxShape>()!.size = new Vector2(2, 2);

        for (var i = 0; i < 4; i++)
        {
            // The pieces stand at x = -9, -3, 3 and 9, 5 units above the eye trigger, so a hand
            // placed on the eye is centred well away from them.
            var piece = Child("Piece" + i, new Vector3(-9 + (6 * i), 5, 0));
            piece.Add<BoxShape>().trigger = true;
            var parent = World.CreateEntity("Disk", piece);
            var sub = World.CreateEntity("Sub", parent);
            var subBody = sub.Add<PhysicsBody>();
            subBody.Kind = BodyKind.Kinematic;
            subBody.UseGravity = false;
            sub.Add<SpriteDrawable>();
            sub.Add<BoxShape>().size = new Vector2(0.8f, 0.8f);
            var receiver = piece.Add<OrbStaffReciever>();
            receiver.diskPieceParent = parent;
            receiver.shieldPieces = [subBody];
            // These clips are not watched, so shaking or exploding pieces leave no entries of
            // their own in the timeline.
            receiver.diskPiecesAnimation = BossWorld.Clips(
                piece,
                BossWorld.Clip("eyeShieldPieceIdle", 1, ClipWrap.Loop),
                BossWorld.Clip("eyeShieldPieceShake", 1, ClipWrap.Loop),
                BossWorld.Clip("eyeShieldPieceExplode", 1),
                BossWorld.Clip("eyeShieldPieceReset", 0.1));
            Pieces[i] = receiver;
        }

        Orb.eyeStaffRecievers = Pieces;

        var pupilObject = Child("Pupil");
        Pupil = pupilObject.Add<OrbPupil>();
        Pupil.diskAnchor = World.CreateEntity("DiskAnchor", pupilObject);
        Pupil.diskAnchor.LocalPosition = new Vector3(1, 0, 0);
        Pupil.pupilDisk = World.CreateEntity("PupilDisk", Pupil.diskAnchor);
        Pupil.pupilDisk.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Pupil.irisDiskAnchor = World.CreateEntity("IrisAnchor", pupilObject);
        Pupil.irisDisk = World.CreateEntity("Iris", Pupil.irisDiskAnchor);
        Orb.pupil = Pupil;

        for (var i = 0; i < 2; i++)
        {
            // The magnets stand at x = -30 and 30 outside the guardian's root, so moving or
            // deactivating the root does not affect them. They begin neutral, which lets tests
            // tell from the charge whether the fight has switched them on.
            var magnet = World.CreateEntity("Magnet" + i);
            magnet.SetActive(false);
            magnet.Position = new Vector3(-30 + (60 * i), 0, 0);
            magnet.Add<BoxShape>();
            Magnets[i] = magnet.Add<Attractor>();
            Magnets[i].charge = Charge.Neutral;
            magnet.SetActive(true);
        }

        Orb.flippableMagnets =
        [
            new OrbBoss.FlippableAttractor { attractor = Magnets[0], targetCharge = Charge.Positive },
            new OrbBoss.FlippableAttractor { attractor = Magnets[1], targetCharge = Charge.Negative },
        ];

        var blackout = World.CreateEntity("Blackout");
        blackout.Position = new Vector3(0, 0, 5);
        blackout.Add<SpriteDrawable>();
        Blackout = blackout.Add<OrbBlackout>();

        var sparks = World.CreateEntity("Sparks");
        Sparks = sparks.Add<OrbSparkController>();
        // The order matters: SparkOn(1) plays the first entry and SparkOn(3) the third. The first
        // spark shares the controller's entity, while the others have children of their own.
        Sparks.sparks = [Sprite(sparks, "Spark1"), Sprite(World.CreateEntity("Spark2", sparks), "Spark2"), Sprite(World.CreateEntity("Spark3", sparks), "Spark3")];

        var music = World.CreateEntity("Music");
        music.SetActive(false);
        music.Position = new Vector3(0, -40, 0);
        music.Add<BoxShape>().trigger = true;
        Music = music.Add<OrbSecondaryMusicTrigger>();
        Music.fadeInSpeed = 0.25f;
        music.SetActive(true);
        Orb.secondaryMusicController = Music;

        var start = World.CreateEntity("Start");
        start.SetActive(false);
        start.Position = new Vector3(0, -20, 0);
        start.Add<BoxShape>().trigger = true;
        start.Get<BoxShape>()!.size = new Vector2(2, 2);
        Start = start.Add<OrbStart>();
        // The trigger needs its guardian before it is activated, since a player entering it starts
        // the fight through this reference.
        Start.boss = Orb;
        start.SetActive(true);

        Orb.electricOrbAnimation = Sprite(Child("Crackle"), "Crackle");
        // Runs after all the defaults and before the root wakes, so a test's values replace them
        // and are the ones the guardian sees on waking.
        configure?.Invoke(Orb);
        Root.SetActive(true);
    }

    private Entity Child(string name, Vector3 local = default)
    {
        var e = World.CreateEntity(name, Root);
        e.LocalPosition = local;
        return e;
    }

    /// <summary>
    /// Gives the entity a one-frame clip of 0.1 s that does not play by itself, and a probe that
    /// records each start as "spark" and the clip name, including the guardian's Crackle.
    /// </summary>
    private SpritePlayer Sprite(Entity e, string clip)
    {
        var sheet = new SpriteSheet("Sprites/None");
        sheet.Add(new SheetFrame("f", 0, 0, 1, 1, 1, 1, Vector2.Zero, Vector2.Zero));
        var player = e.Add<SpritePlayer>();
        player.PlayDefaultOnStart = false;
        player.AddClip(new SpriteClip(clip, sheet, [new SpriteClipFrame(0, 0.1, [])], SpriteWrap.Once));
        player.DefaultClip = clip;
        var playing = false;
        Boss.Probe(() =>
        {
            var now = player.IsPlaying;
            // Only the step from not playing to playing counts, so a clip restarted while it still
            // plays adds no second entry.
            var started = now && !playing;
            playing = now;
            return started ? "spark " + clip : null;
        });
        return player;
    }
}
