using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Brassholm.Autotiling;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Magnetism;
using Brassholm.Magnetism;
using Brassholm.Players;

namespace Brassholm.Game.Tests.Players;

/// <summary>
/// A player with its ability parts (the three punch hands, the glove overlay, the suit rim and the zap) standing on a
/// floor, clips for every equipment, and chargeable boxes; 0.02 s frames, a checked log.
/// </summary>
internal sealed class AbilityFixture : IDisposable
{
    /// <summary>Seconds from a punch clip's start to its hit event.</summary>
    public const double PunchHitAt = 0.1;

    /// <summary>Seconds of the flash's clips.</summary>
    public const double FlashLength = 0.3;

    private readonly PlayerSoundsFixture sounds;
    private readonly string? dataFolder;

    public AbilityFixture(bool glove = true, bool suit = false, bool staff = false, float playerX = 0, bool floor = true, bool blink = false, bool storage = false)
    {
        dataFolder = storage ? Directory.CreateTempSubdirectory("brassholm-ability-").FullName : null;
        World = TestWorld.Checked(new WorldOptions
        {
            Capture = Log,
            FrameLengthNanoseconds = PlayerFixture.Step,
            FixedStepNanoseconds = PlayerFixture.Step,
            DataFolder = dataFolder,
        });
        sounds = new PlayerSoundsFixture(World);
        var flash = World.Resources.CreateTemplate("Flash", b => b
            .Add<SpriteDrawable>()
            .Add<SpritePlayer>()
            .Add<ImpactClip>()
            .Add<ChargeImpact>());
        World.Resources.Add(GameConfig.AssetPath, new GameConfig { chargeImpact = flash });
        if (floor)
        {
            Floor = PlayerFixture.Floor(World);
        }

        Player = PlayerFixture.Player(World, new Vector3(playerX, 0.5f, 0), parts: Parts);
        Player.haveGlove = glove;
        Player.haveSuit = suit;
        Player.haveStaff = staff;
        Player.haveBlink = blink;
        Player.blink = World.Resources.CreateTemplate("BlinkFlash", b => b
            .Add<SpriteDrawable>()
            .Add<SpritePlayer>(p =>
            {
                p.PlayDefaultOnStart = false;
                p.DestroyWhenDone = true;
                p.AddClip(new SpriteClip("blink_out", null, [new SpriteClipFrame(0, FlashLength)], SpriteWrap.Once));
                p.AddClip(new SpriteClip("blink_in", null, [new SpriteClipFrame(0, FlashLength)], SpriteWrap.Once));
            })
            .Add<Blink>());
        foreach (var suffix in (string[])["_left", "_right", "_boots_left", "_boots_right", "_hood_left", "_hood_right", "_staff_left", "_staff_right"])
        {
            foreach (var clip in Clips(suffix))
            {
                Player.animations!.AddClip(clip);
                Player.rim?.AddClip(clip);
            }
        }

        // The input is blocked for the player's first second.
        World.RunFrames(55);
    }

    public LogCapture Log { get; } = new();

    public World World { get; }

    public Player Player { get; }

    public Entity? Floor { get; }

    public double Now => World.Clock.GameTime;

    /// <summary>A static chargeable box of the given charge.</summary>
    public Attractor Box(Vector3 at, Charge charge = Charge.Neutral, float size = 0.5f)
    {
        var entity = World.CreateEntity("Box");
        entity.SetActive(false);
        entity.Position = at;
        entity.LocalScale = new Vector3(size, size, 1);
        entity.Add<BoxShape>();
        var attractor = entity.Add<Attractor>();
        attractor.charge = charge;
        attractor.chargeable = true;
        attractor.ignoreSceneState = true;
        entity.SetActive(true);
        return attractor;
    }

    /// <summary>A static wall of layer <paramref name="layer"/> whose left face is at <paramref name="left"/>.</summary>
    public Entity Wall(float left, int layer = 0, float height = 4)
    {
        var wall = PlayerFixture.Wall(World, left, height);
        wall.Layer = layer;
        return wall;
    }

    /// <summary>
    /// The beam's tile sets, one material per set named after it, and the material tables loaded as the loading scene
    /// loads them.
    /// </summary>
    public void BeamSets(bool preload = true)
    {
        var config = new AutotileConfig();
        foreach (var keys in (string[][])[StaffBeam.startKeys, StaffBeam.beamKeys, StaffBeam.endKeys, StaffBeam.endSplashKeys])
        {
            foreach (var key in keys)
            {
                config.animationSets[key] = new AutotileAnimationSet { material = new Material(key) };
            }
        }

        World.Resources.Add(AutotileConfig.AssetPath, config);
        if (preload)
        {
            StaffBeam.PreloadMaterials();
        }
    }

    /// <summary>The names of the clips the player's pool's sources were given, in source order.</summary>
    public List<string> Played() => PlayerSoundsFixture.Played(Player);

    public void Dispose()
    {
        sounds.Dispose();
        World.Dispose();
        if (dataFolder is not null)
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    private static void Parts(Entity player)
    {
        var world = player.World;

        // As on the template: the player's own body is neutral until the cloak or a forced charge charges it.
        player.Get<Attractor>()!.charge = Charge.Neutral;
        player.Add<MagneticBuffer>();
        player.Add<RumblePlayerSpecialFunctions>();
        Hand<UpHand>(player, new Vector3(0, 0.9f, 0));
        Hand<ForwardHand>(player, new Vector3(0.75f, 0, 0));
        Hand<DownHand>(player, new Vector3(0, -0.9f, 0));

        var glove = world.CreateEntity("GloveOverlay", player);
        glove.Add<SpriteDrawable>();
        var gloveClips = glove.Add<SpritePlayer>();
        foreach (var field in typeof(Player.GloveAnimations).GetFields())
        {
            var entry = (Player.GloveAnimation)field.GetValue(null)!;
            foreach (var name in (string[])[entry._positive_leftName, entry._positive_rightName, entry._negative_leftName, entry._negative_rightName])
            {
                gloveClips.AddClip(new SpriteClip(name, null, [new SpriteClipFrame(0, 0.3)], SpriteWrap.Once));
            }
        }

        glove.Add<Glove>();

        var rim = world.CreateEntity("SuitRim", player);
        rim.Add<SpriteDrawable>();
        rim.Add<SpritePlayer>();
        rim.Add<SuitRim>();

        var zap = world.CreateEntity("Zap", player);
        zap.Add<SpriteDrawable>();
        var zapClips = zap.Add<SpritePlayer>();
        foreach (var name in (string[])["start_positive", "start_negative", "start_forced_positive", "start_forced_negative"])
        {
            zapClips.AddClip(new SpriteClip(name, null, [new SpriteClipFrame(0, 0.1)], SpriteWrap.Once));
        }

        zap.Add<Zap>();
    }

    private static void Hand<T>(Entity player, Vector3 at)
        where T : ChargeHand, new()
    {
        var hand = player.World.CreateEntity(typeof(T).Name, player);
        hand.Layer = 13;
        hand.LocalPosition = at;
        var shape = hand.Add<BoxShape>();
        shape.size = new Vector2(0.5f, 0.5f);
        shape.Enabled = false;
        hand.Add<T>();
    }

    // Placeholder clips under one equipment's names; the punches carry their hit event after 0.1 s of 0.3 s.
    private static List<SpriteClip> Clips(string suffix)
    {
        var clips = PlayerFixture.Clips(suffix: suffix);
        foreach (var (entry, evt) in (ValueTuple<string, string>[])
            [("punch_up", "punchUp"), ("punch_forward", "punchForward"), ("punch_down", "punchDown"),
             ("air_punch_up", "punchUp"), ("air_punch_forward", "punchForward"), ("air_punch_down", "punchDown")])
        {
            clips.Add(new SpriteClip(
                entry + suffix,
                null,
                [new SpriteClipFrame(0, PunchHitAt), new SpriteClipFrame(0, 0.2, [new AnimationEvent(evt)])],
                SpriteWrap.Once));
        }

        return clips;
    }
}
