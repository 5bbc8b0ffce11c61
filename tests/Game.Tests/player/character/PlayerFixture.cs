using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;
using Brassholm.SoundSets;

namespace Brassholm.Game.Tests.Players;

/// <summary>Small worlds for the player: a floor, bodies and a player built with its template's parts.</summary>
internal static class PlayerFixture
{
    public const long Step = 20_000_000;

    /// <summary>A headless world whose frames and physics steps both last <paramref name="step"/> nanoseconds.</summary>
    public static World World(LogCapture log, long step = Step) =>
        TestWorld.Checked(new WorldOptions { Capture = log, FrameLengthNanoseconds = step, FixedStepNanoseconds = step });

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public static Entity Floor(World world, float x = 0, float top = 0, float width = 40, string name = "Floor")
    {
        var floor = world.CreateEntity(name);
        floor.Position = new Vector3(x, top - 0.5f, 0);
        floor.Add<BoxShape>().size = new Vector2(width, 1);
        return floor;
    }

    /// <summary>A static wall of the given height standing on y = 0 with its left face at <paramref name="left"/>.</summary>
    public static Entity Wall(World world, float left, float height = 4, string name = "Wall")
    {
        var wall = world.CreateEntity(name);
        wall.Position = new Vector3(left + 0.5f, height / 2, 0);
        wall.LocalScale = new Vector3(1, height, 1);
        wall.Add<BoxShape>();
        return wall;
    }

    /// <summary>A dynamic 1 × 1 box without engine gravity, its contacts tracked.</summary>
    public static ContactAwareBody TrackedBox(World world, Vector3 at, bool gravity = true)
    {
        var entity = world.CreateEntity("Box");
        entity.Position = at;
        var body = entity.Add<PhysicsBody>();
        body.FreezeRotation = true;
        body.UseGravity = gravity;
        entity.Add<BoxShape>().Friction = 0;
        return entity.Add<ContactAwareBody>();
    }

    /// <summary>
    /// A player of mass 1 made of the template's parts: a frictionless box without engine gravity or rotation, the
    /// contact tracker, the input controller, a source pool, a charge sound emitter, a magnetic body and a sprite
    /// child with a placeholder clip for every table entry under its no-equipment name. <paramref name="parts"/> adds
    /// further parts to the player's object before it wakes.
    /// </summary>
    public static Player Player(World world, Vector3 at, float clipLength = 0.2f, SpriteSheet? sheet = null, Action<Entity>? parts = null)
    {
        var entity = world.CreateEntity("Player");
        entity.SetActive(false);
        entity.Position = at;
        var body = entity.Add<PhysicsBody>();
        body.Mass = 1;
        body.UseGravity = false;
        body.FreezeRotation = true;
        entity.Add<BoxShape>().Friction = 0;
        entity.Add<ContactAwareBody>();
        entity.Add<PlayerInputController>();
        // The sound tests read the clips the sources were given, which cleaning would clear.
        entity.Add<AudioSourcePool>().manualCleaning = true;
        entity.Add<ChargeSoundEmitter>();
        entity.Add<Attractor>().ignoreSceneState = true;
        var player = entity.Add<Player>();
        var sprite = world.CreateEntity("Sprite", entity);
        if (sheet is not null)
        {
            sprite.Add<SpriteDrawable>();
        }

        var clips = sprite.Add<SpritePlayer>();
        foreach (var clip in Clips(clipLength, sheet: sheet))
        {
            clips.AddClip(clip);
        }

        sprite.Add<AnimationHandler>();
        parts?.Invoke(entity);
        entity.SetActive(true);
        return player;
    }

    /// <summary>One placeholder clip of the given length for every entry of the table, under its no-equipment name.</summary>
    public static List<SpriteClip> Clips(float length = 0.2f, string suffix = "_none", SpriteSheet? sheet = null)
    {
        var clips = new List<SpriteClip>();
        foreach (var field in typeof(Player.Animations).GetFields())
        {
            if (field.GetValue(null) is Player.Animation entry)
            {
                var name = entry._noneName[..^"_none".Length] + suffix;
                clips.Add(new SpriteClip(name, sheet, [new SpriteClipFrame(0, length)], SpriteWrap.Loop));
            }
        }

        return clips;
    }

    /// <summary>
    /// A sheet of placeholder frames with known trimmed rectangles, at 100 pixels per unit and pivots at the centre:
    /// "stand" fills 1 × 1 around the origin; the others' trimmed centres and sizes are given in the comments.
    /// </summary>
    public static SpriteSheet Sheet(World world)
    {
        const string path = "Sprites/PlayerFixture";
        world.Resources.Add(path, ImageData.Create("PlayerFixture", 400, 400, new byte[400 * 400 * 4]));
        var sheet = new SpriteSheet(path);
        var centre = new Vector2(0.5f, 0.5f);
        sheet.Add(new SheetFrame("stand", 0, 0, 100, 100, 100, 100, Vector2.Zero, centre));

        // Centre (0.2, 0.1), size (0.4, 0.6).
        sheet.Add(new SheetFrame("shifted", 100, 0, 40, 60, 100, 100, new Vector2(50, 10), centre));

        // Centre (-0.2, -0.1), size (0.6, 0.8).
        sheet.Add(new SheetFrame("leaning", 200, 0, 60, 80, 100, 100, new Vector2(0, 20), centre));

        // Hanging from the origin: centre (-0.3, -0.8), size (1, 1).
        sheet.Add(new SheetFrame("hang", 0, 100, 100, 100, 200, 300, new Vector2(20, 180), centre));

        // Standing on the ledge from the origin: centre (0.4, 0.5), size (1, 1).
        sheet.Add(new SheetFrame("over", 100, 100, 100, 100, 200, 200, new Vector2(90, 0), centre));
        return sheet;
    }

    /// <summary>A clip over frames of <paramref name="sheet"/>; each frame may carry one event.</summary>
    public static SpriteClip SheetClip(string name, SpriteSheet sheet, params (string Frame, double Duration, string? Event)[] frames)
    {
        var list = new List<SpriteClipFrame>();
        foreach (var (frame, duration, evt) in frames)
        {
            list.Add(new SpriteClipFrame(sheet.IndexOf(frame), duration, evt is null ? null : [new AnimationEvent(evt)]));
        }

        return new SpriteClip(name, sheet, list, SpriteWrap.Once);
    }

    /// <summary>A contact report as the engine gives it to the receiving side.</summary>
    public static ContactReport Report(Entity other, Vector2 normal, params Vector2[] points)
    {
        var report = new ContactReport();
        Set(report, nameof(ContactReport.OtherEntity), other);
        Set(report, nameof(ContactReport.Other), other.Get<Collider>());
        Set(report, nameof(ContactReport.OtherBody), other.GetInParents<PhysicsBody>());
        Set(report, nameof(ContactReport.Normal), Vector2.Normalize(normal));
        Set(report, nameof(ContactReport.PointCount), points.Length);
        Set(report, nameof(ContactReport.Point0), points.Length > 0 ? points[0] : Vector2.Zero);
        Set(report, nameof(ContactReport.Point1), points.Length > 1 ? points[1] : Vector2.Zero);
        return report;
    }

    private static void Set(ContactReport report, string property, object? value) =>
        typeof(ContactReport).GetProperty(property)!.SetValue(report, value);
}

/// <summary>Records the contact events a body tells, with the game time of each.</summary>
internal sealed class RecordingContactListener(World world) : IContactAware
{
    public List<(string Event, double Time)> Calls { get; } = [];

    public int Count(string name) => Calls.FindAll(c => c.Event == name).Count;

    public void OnCeilingContact() => Calls.Add(("Ceiling", world.Clock.GameTime));

    public void OnFrontContact() => Calls.Add(("Front", world.Clock.GameTime));

    public void OnGroundContact() => Calls.Add(("Ground", world.Clock.GameTime));

    public void OnGroundContactLost() => Calls.Add(("GroundLost", world.Clock.GameTime));
}

/// <summary>
/// The player's sound set, the frequent object sounds and any further sets given, with a persistent clip per group, each
/// clip named after its group, so a test reads what played from the clips its pool's sources hold.
/// </summary>
internal sealed class PlayerSoundsFixture : IDisposable
{
    private readonly List<SoundClip> clips = [];
    private readonly List<int> ids = [];
    private readonly World world;

    public PlayerSoundsFixture(World world, params SoundSet[] more)
    {
        this.world = world;
        var sounds = new PlayerSounds();
        var frequent = new ObjectFrequentSounds();
        foreach (var set in (SoundSet[])[sounds, frequent, .. more])
        {
            foreach (var field in set.GetType().GetFields())
            {
                if (field.GetValue(set) is SoundGroupMany many)
                {
                    many.sound_ref = [Add(field.Name)];
                }
                else if (field.GetValue(set) is SoundGroupOne one)
                {
                    one.sound_ref = Add(field.Name);
                }
                else if (field.GetValue(set) is SoundGroupPolarized polarized)
                {
                    polarized.positive_ref = Add(field.Name + " Positive");
                    polarized.negative_ref = Add(field.Name + " Negative");
                    if (polarized is SoundGroupTriPolarized tri)
                    {
                        tri.neutral_ref = Add(field.Name + " Neutral");
                    }
                }
            }
        }

        SoundConfig.config = new SoundConfig { player = sounds, otherFrequent = frequent };
        foreach (var set in more)
        {
            Array.Find(typeof(SoundConfig).GetFields(), f => f.FieldType == set.GetType())?.SetValue(SoundConfig.config, set);
        }
        var bank = world.CreateEntity("Bank");
        bank.SetActive(false);
        var store = bank.Add<PersistentSoundBank>();
        store.clips = [.. clips];
        store.clipIDs = [.. ids];
        bank.SetActive(true);
    }

    /// <summary>The names of the clips the player's pool's sources were given, in source order.</summary>
    public static List<string> Played(Player player) => Played(player.audioSources!);

    /// <summary>The names of the clips the pool's sources were given, in source order.</summary>
    public static List<string> Played(AudioSourcePool pool)
    {
        var names = new List<string>();
        foreach (var source in pool.pool)
        {
            if (source.Clip is { } clip)
            {
                names.Add(clip.Name);
            }
        }

        return names;
    }

    // The configuration belongs to the fixture's world; once another world is current there is nothing of it to undo.
    public void Dispose()
    {
        if (World.Current == world)
        {
            SoundConfig.config = null;
        }
    }

    private AudioClipLinkRef Add(string name)
    {
        var id = ids.Count + 1;
        ids.Add(id);
        var clip = SoundClip.Create(name, new float[4800], 1, 48_000);
        clips.Add(clip);
        var reference = AudioClipLinkRef.Of("Sounds/Links/" + id, persistent: true, heldClip: clip);
        reference.clipLink = new AudioClipLink { clip = clip };
        return reference;
    }
}
