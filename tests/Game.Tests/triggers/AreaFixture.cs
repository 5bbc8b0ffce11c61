/*
 * Supplies the world, objects and notification log that trigger area tests share. A test creates
 * areas and bodies through AreaFixture, moves them directly or with a Play script, and compares
 * Log with the lines it expects. Recording hands the fixture to components that implement
 * IRecordingArea, and their overridden notifications then call Note, which stamps and stores each
 * one. The recording classes repeat the same wording for single areas and compounds, so their logs
 * can be compared line by line.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Game.Tests.Triggers;

/// <summary>
/// A headless world for trigger areas: areas of scale 4 × 4 over a unit box trigger (so they cover −2..2 around their
/// position), 1 × 1 kinematic bodies the test moves, and one notification log stamped with the game time. Frames are
/// 0.02 s long by default, one physics step each.
/// </summary>
internal sealed class AreaFixture : IDisposable
{
    /// <summary>
    /// Filled by Object and read by the script steps and the indexer. A name used twice points to
    /// the newer object, and an unknown name throws.
    /// </summary>
    private readonly Dictionary<string, Entity> named = [];

    public AreaFixture(long frameLength = 20_000_000, string? contentRoot = null)
    {
        // Capture already exists here, because property initialisers run before the constructor's
        // body.
        World = TestWorld.Checked(new WorldOptions { Capture = Capture, FrameLengthNanoseconds = frameLength, ContentRoot = contentRoot });
    }

    public LogCapture Capture { get; } = new();

    public World World { get; }

    public List<string> Log { get; } = [];

    /// <summary>An area object; recording areas write to <see cref="Log"/>.</summary>
    public TArea Area<TArea>(string name, Entity? parent = null, float x = 0, float y = 0)
        where TArea : Component, new()
    {
        var entity = Object(name, parent);
        entity.Position = new Vector3(x, y, 0);
        entity.Add<BoxShape>().trigger = true;
        entity.LocalScale = new Vector3(4, 4, 1);
        // The fixture is handed over only after the component has been added, so a notification
        // raised during the add itself finds no fixture and is dropped.
        return Recording(entity.Add<TArea>());
    }

    /// <summary>A bare object (a compound's holder, say), inactive when asked so that a tree wakes as one.</summary>
    public Entity Object(string name, Entity? parent = null, bool active = true)
    {
        var entity = World.CreateEntity(name, parent);
        // Set before any component is added, so whatever is put on an inactive object waits until
        // the test activates it.
        entity.SetActive(active);
        named[name] = entity;
        return entity;
    }

    /// <summary>Adds a component to an object; a recording one writes to <see cref="Log"/>.</summary>
    public T Add<T>(Entity entity)
        where T : Component, new() => Recording(entity.Add<T>());

    /// <summary>A 1 × 1 kinematic body at a place, carrying the given tracked component.</summary>
    public T Body<T>(string name, float x, float y = 0)
        where T : Component, new()
    {
        var entity = Object(name);
        entity.Position = new Vector3(x, y, 0);
        var body = entity.Add<PhysicsBody>();
        // Kinematic and without gravity, so the body stays exactly where the test puts it and
        // changes place only through Position.
        body.Kind = BodyKind.Kinematic;
        body.UseGravity = false;
        entity.Add<BoxShape>();
        // The tracked component goes on last, when the body and its box are already there.
        return entity.Add<T>();
    }

    public Entity this[string name] => named[name];

    public void Move(string name, float x, float y = 0) => named[name].Position = new Vector3(x, y, 0);

    /// <summary>
    /// Builds lines such as "0.04 Pad first enter": time, area name, event. Two decimals are enough
    /// to tell frames of 0.02 s apart, and the invariant culture keeps the decimal point the same
    /// on every machine.
    /// </summary>
    public void Note(Component area, string what) =>
        Log.Add(World.Clock.GameTime.ToString("0.00", CultureInfo.InvariantCulture) + " " + area.Entity.Name + " " + what);

    /// <summary>
    /// Plays a script of steps separated by ';': <c>at t</c> runs until game time t, <c>frames n</c> runs n frames,
    /// <c>move name x y</c>, <c>destroy name</c>, <c>disable name</c>, <c>enable name</c> (the object's first
    /// behaviour) and <c>scale s</c> (time scale).
    /// </summary>
    public void Play(string script)
    {
        // Blank steps are dropped, so a trailing ';' does no harm.
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var words = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (words[0])
            {
                case "at":
                    // An absolute game time, not a duration: in "at 0.2; move P 10 0; at 0.4" the
                    // second wait lasts 0.2 s.
                    World.RunFramesUntil(Number(words[1]));
                    break;
                case "frames":
                    // The cast cuts off any fraction, so "frames 2.9" runs two frames.
                    World.RunFrames((int)Number(words[1]));
                    break;
                case "move":
                    // Both coordinates must be written out here, unlike in Move, where y may be
                    // left out; a missing one throws.
                    Move(words[1], (float)Number(words[2]), (float)Number(words[3]));
                    break;
                case "destroy":
                    // The name stays in the dictionary, so a later step that uses it gets the
                    // destroyed entity.
                    named[words[1]].Destroy();
                    break;
                case "disable":
                case "enable":
                    // Both words share this branch and the comparison picks the value. The object
                    // must carry a behaviour, or the step throws.
                    named[words[1]].Get<Behavior>()!.Enabled = words[0] == "enable";
                    break;
                case "scale":
                    World.Clock.TimeScale = Number(words[1]);
                    break;
                default:
                    // A misspelt step fails the test at once, where skipping it would leave a
                    // script that checks less than it says.
                    throw new ArgumentException("Unknown script step: " + step);
            }
        }
    }

    public void Dispose() => World.Dispose();

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>
    /// Components that do not record are returned untouched, so Area and Add accept both kinds.
    /// </summary>
    private T Recording<T>(T component)
        where T : Component
    {
        if (component is IRecordingArea recording)
        {
            recording.Fixture = this;
        }

        return component;
    }
}

/// <summary>An area that writes its notifications to the fixture's log.</summary>
internal interface IRecordingArea
{
    /// <summary>
    /// Only a setter is required, since the fixture just hands itself over; the implementers add a
    /// getter for their own use.
    /// </summary>
    AreaFixture? Fixture { set; }
}

/// <summary>Tracked marker components.</summary>
internal sealed class TrackedCrate : Behavior
{
}

/// <summary>
/// A second tracked type, which RecordingTriggerArea does not list among its triggering types.
/// </summary>
internal sealed class TrackedGem : Behavior
{
}

/// <summary>A name for a tracked component that may have been destroyed already.</summary>
internal static class Names
{
    /// <summary>
    /// Checks existence before reading the entity, because an escape can be reported for a
    /// component that is already gone.
    /// </summary>
    public static string Of(Component component) => component.Exists() ? component.Entity.Name : "(destroyed)";
}

/// <summary>
/// Listens for crates and adds the component's type to enter lines, as in "enter Box#TrackedCrate",
/// since an area with a list of types may be entered by more than one kind.
/// </summary>
internal sealed class RecordingTriggerArea : BasicTriggerArea, IRecordingArea
{
    /// <summary>
    /// Set in the constructor, so the list is in place before the area is used; a test can still
    /// replace it afterwards.
    /// </summary>
    public RecordingTriggerArea() => triggingTypes = [typeof(TrackedCrate)];

    public AreaFixture? Fixture { get; set; }

    public override void OnFirstEnter() => Fixture?.Note(this, "first enter");

    public override void OnEnter(Component component) => Fixture?.Note(this, "enter " + Names.Of(component) + "#" + component.GetType().Name);

    public override void OnEscape(Component component) => Fixture?.Note(this, "escape " + Names.Of(component));

    /// <summary>
    /// Death is notified without a component, so the line cannot say which one died.
    /// </summary>
    public override void OnDead() => Fixture?.Note(this, "dead");

    public override void OnLastEscape() => Fixture?.Note(this, "last escape");

    public override void OnLastDead() => Fixture?.Note(this, "last dead");
}

/// <summary>
/// Sets no triggering types of its own. Its lines differ from those of a single area only by the
/// entity name that Note puts in.
/// </summary>
internal sealed class RecordingTriggerCompound : TriggerAreaCompound, IRecordingArea
{
    public AreaFixture? Fixture { get; set; }

    public override void OnFirstEnter() => Fixture?.Note(this, "first enter");

    public override void OnEnter(Component component) => Fixture?.Note(this, "enter " + Names.Of(component) + "#" + component.GetType().Name);

    public override void OnEscape(Component component) => Fixture?.Note(this, "escape " + Names.Of(component));

    public override void OnDead() => Fixture?.Note(this, "dead");

    public override void OnLastEscape() => Fixture?.Note(this, "last escape");

    public override void OnLastDead() => Fixture?.Note(this, "last dead");
}

/// <summary>
/// Enter lines carry no type suffix, because T already fixes what may enter. Left unsealed so that
/// the closed types below can derive from it.
/// </summary>
internal class RecordingGenericArea<T> : BasicGenericTriggerArea<T>, IRecordingArea
    where T : Component
{
    public AreaFixture? Fixture { get; set; }

    public override void OnFirstEnter() => Fixture?.Note(this, "first enter");

    public override void OnEnter(T component) => Fixture?.Note(this, "enter " + Names.Of(component));

    public override void OnEscape(T component) => Fixture?.Note(this, "escape " + Names.Of(component));

    public override void OnDead() => Fixture?.Note(this, "dead");

    public override void OnLastEscape() => Fixture?.Note(this, "last escape");

    public override void OnLastDead() => Fixture?.Note(this, "last dead");

    /// <summary>
    /// Noted on each update call, so these lines appear in the log between the enter and escape
    /// lines.
    /// </summary>
    public override void TriggerAreaUpdate() => Fixture?.Note(this, "update");
}

internal sealed class RecordingCrateArea : RecordingGenericArea<TrackedCrate>
{
}

internal sealed class RecordingPlayerGenericArea : RecordingGenericArea<Player>
{
}

/// <summary>
/// Derives from the compound base and so cannot inherit the overrides of RecordingGenericArea; they
/// are repeated with the same wording, apart from the update line.
/// </summary>
internal sealed class RecordingCrateCompound : GenericTriggerAreaCompound<TrackedCrate>, IRecordingArea
{
    public AreaFixture? Fixture { get; set; }

    public override void OnFirstEnter() => Fixture?.Note(this, "first enter");

    public override void OnEnter(TrackedCrate component) => Fixture?.Note(this, "enter " + Names.Of(component));

    public override void OnEscape(TrackedCrate component) => Fixture?.Note(this, "escape " + Names.Of(component));

    public override void OnDead() => Fixture?.Note(this, "dead");

    public override void OnLastEscape() => Fixture?.Note(this, "last escape");

    public override void OnLastDead() => Fixture?.Note(this, "last dead");
}

/// <summary>
/// The player notifications pass no component, so these lines name only the event; a traveler is
/// the one visitor named.
/// </summary>
internal sealed class RecordingPlayerArea : BasicPlayerArea, IRecordingArea
{
    public AreaFixture? Fixture { get; set; }

    public override void OnFirstPlayerEnter() => Fixture?.Note(this, "first player");

    public override void OnLastPlayerEscaped() => Fixture?.Note(this, "last escaped");

    public override void OnLastPlayerDead() => Fixture?.Note(this, "last dead");

    public override void OnTravelerEnter(Traveler traveler) => Fixture?.Note(this, "traveler " + Names.Of(traveler));
}

/// <summary>
/// Keeps the wording of RecordingPlayerArea, so one set of expected lines can serve both.
/// </summary>
internal sealed class RecordingPlayerCompound : PlayerAreaCompound, IRecordingArea
{
    public AreaFixture? Fixture { get; set; }

    public override void OnFirstPlayerEnter() => Fixture?.Note(this, "first player");

    public override void OnLastPlayerEscaped() => Fixture?.Note(this, "last escaped");

    public override void OnLastPlayerDead() => Fixture?.Note(this, "last dead");

    public override void OnTravelerEnter(Traveler traveler) => Fixture?.Note(this, "traveler " + Names.Of(traveler));
}
