/*
 * Tests overlap watching, where WatchOverlaps hands a collider an IOverlapWatcher that is told
 * when another collider begins to overlap it. Watched and Other build the scene, and both the
 * Listener and the recorders on the entities write to the fixture's event list. Comparing that
 * whole list therefore checks what the watcher hears and also that no ordinary contact or trigger
 * message was sent. Events are read after frames have run, since the steps report them. The
 * wandering-bodies test instead keeps separate lists and uses ordinary triggers as the reference.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class OverlapWatchTests
{
    /// <summary>
    /// Static is built with f.StaticBox, the other two with f.Box and the matching BodyKind.
    /// </summary>
    public enum Side
    {
        Static,
        Kinematic,
        Dynamic,
    }

    /// <summary>A watched trigger box of the given side and size; its watcher writes "W begin Other" lines.</summary>
    private static Entity Watched(PhysicsFixture f, string name, Side side, Vector2 at, Vector2 size)
    {
        var e = side == Side.Static
            ? f.StaticBox(name, at, size, trigger: true)
            : f.Box(name, at, side == Side.Kinematic ? BodyKind.Kinematic : BodyKind.Dynamic, trigger: true, gravity: false);
        // f.Box is given no size, so it is set here for every side.
        e.Get<BoxShape>()!.size = size;
        e.Get<BoxShape>()!.WatchOverlaps(new Listener(f.Events));
        // If the watched collider still acted as a plain trigger, this recorder would add its own
        // lines and upset the exact comparisons.
        f.Record(e);
        return e;
    }

    /// <summary>
    /// Builds a unit box to be heard. Its recorder would write down any message the watch caused on
    /// this side, which is how the tests see that nobody hears the watch.
    /// </summary>
    private static Entity Other(PhysicsFixture f, string name, Side side, Vector2 at, bool trigger = false)
    {
        var e = side == Side.Static
            ? f.StaticBox(name, at, Vector2.One, trigger)
            : f.Box(name, at, side == Side.Kinematic ? BodyKind.Kinematic : BodyKind.Dynamic, trigger, gravity: false);
        f.Record(e);
        return e;
    }

    /// <summary>
    /// A pair is heard when at least one side is kinematic or dynamic, whether or not the other
    /// collider is a trigger. Two static colliders stay silent.
    /// </summary>
    [Theory]
    [InlineData(Side.Static, Side.Dynamic, false, true)]
    [InlineData(Side.Static, Side.Kinematic, true, true)]
    [InlineData(Side.Dynamic, Side.Static, false, true)]
    [InlineData(Side.Kinematic, Side.Kinematic, false, true)]
    [InlineData(Side.Static, Side.Static, false, false)]
    [InlineData(Side.Static, Side.Static, true, false)]
    public void A_watch_hears_what_a_trigger_would_pair_with_and_nobody_hears_the_watch(Side watch, Side other, bool otherTrigger, bool begins)
    {
        using var f = new PhysicsFixture();
        Watched(f, "W", watch, Vector2.Zero, new Vector2(2, 2));
        Other(f, "B", other, new Vector2(0.5f, 0), otherTrigger);
        f.World.RunFrames(3);

        // B overlaps from the start and three frames run, so a single line also shows that a begin
        // is not repeated while the overlap lasts.
        Assert.Equal(begins ? ["W begin B"] : [], f.Events);
    }

    [Fact]
    public void Overlaps_begin_again_after_leaving_after_reactivation_and_on_a_teleport_in()
    {
        using var f = new PhysicsFixture();
        Watched(f, "W", Side.Static, Vector2.Zero, new Vector2(4, 4));
        var b = Other(f, "B", Side.Dynamic, new Vector2(1, 0));
        var body = b.Get<PhysicsBody>()!;
        f.World.RunFrames(2);
        Assert.Equal(["W begin B"], f.Events);

        // Leaving writes no line of its own; the second begin after reactivation is the sign that
        // the old pair was dropped.
        b.SetActive(false);
        f.World.RunFrames(2);
        b.SetActive(true);
        f.World.RunFrames(2);
        Assert.Equal(["W begin B", "W begin B"], f.Events);

        // Out at 1 m per step and back: nothing while away, a begin when it crosses in again.
        body.Velocity = new Vector2(50, 0);
        // Four steps take B from x = 1 to 5, where its left edge at 4.5 is clear of the watch's
        // edge at 2. The way back crosses in once, making three begins.
        f.World.RunFrames(4);
        body.Velocity = new Vector2(-50, 0);
        f.World.RunFrames(4);
        Assert.Equal(3, f.Events.Count);

        body.Velocity = Vector2.Zero;
        // A jump out and a jump in, with no path between them: the begin has to come from the new
        // pose alone. The speed was cleared so that B stays where it is put.
        b.Position = new Vector3(40, 0, 0);
        f.World.RunFrames(2);
        b.Position = new Vector3(0.5f, 0, 0);
        f.World.RunFrames(2);
        Assert.Equal(4, f.Events.Count);
    }

    [Fact]
    public void A_resting_moving_watch_hears_a_static_collider_that_appears_or_moves_inside_it()
    {
        using var f = new PhysicsFixture();
        Watched(f, "W", Side.Kinematic, Vector2.Zero, new Vector2(4, 4));
        var wall = Other(f, "Wall", Side.Static, new Vector2(30, 0));
        var late = Other(f, "Late", Side.Static, new Vector2(-1, 0));
        // Switched off before the first frame, so although it lies inside the watch it must not be
        // heard yet.
        late.SetActive(false);
        f.World.RunFrames(3);
        Assert.Empty(f.Events);

        // Two ways for a static collider to turn up inside a watch that is itself at rest: moved
        // in from x = 30, and switched on in place. Neither involves a moving body that would
        // bring the pair to notice.
        wall.Position = new Vector3(1, 0, 0);
        late.SetActive(true);
        f.World.RunFrames(2);

        Assert.Equal(["W begin Wall", "W begin Late"], f.Events);
    }

    [Fact]
    public void Same_body_and_layers_that_never_meet_are_not_heard()
    {
        using var f = new PhysicsFixture();
        var settings = new PhysicsSettings();
        settings.SetLayersMeet(0, 5, false);
        f.World.Physics.Configure(settings);
        var w = Watched(f, "W", Side.Dynamic, Vector2.Zero, new Vector2(4, 4));
        // A child of W with a collider but no body of its own, so it belongs to W's body. It
        // overlaps W, and colliders of one body must not be paired.
        var part = f.World.CreateEntity("Part", w);
        part.Add<BoxShape>();
        // Also overlaps W; the barred pair of layers is what must keep it silent.
        Other(f, "Far layer", Side.Static, new Vector2(1, 0)).Layer = 5;
        f.World.RunFrames(3);

        Assert.Empty(f.Events);
    }

    [Fact]
    public void A_watched_collider_without_area_is_reported_once_and_hears_nothing_until_it_has_area()
    {
        using var f = new PhysicsFixture();
        // With a height of 0 the box has no area, so there is nothing to overlap with, even though
        // B sits on the same spot.
        var w = Watched(f, "W", Side.Static, Vector2.Zero, new Vector2(2, 0));
        Other(f, "B", Side.Dynamic, Vector2.Zero);
        f.World.RunFrames(3);

        Assert.Empty(f.Events);
        // Three frames but one warning: the state is reported once, not at each step.
        Assert.Single(f.Capture.At(LogLevel.Warning));

        // Giving it area is enough; the watch set earlier takes effect without a second call to
        // WatchOverlaps.
        w.Get<BoxShape>()!.size = new Vector2(2, 2);
        f.World.RunFrames(2);
        Assert.Equal(["W begin B"], f.Events);
    }

    [Fact]
    public void A_watched_collider_is_not_simulated_nor_found_by_queries_and_gives_its_pairs_back_when_unwatched()
    {
        using var f = new PhysicsFixture();
        var w = Watched(f, "W", Side.Static, Vector2.Zero, new Vector2(2, 2));
        // Made solid, so that without the watch it would stop the faller and be found by the
        // queries.
        w.Get<BoxShape>()!.trigger = false;
        var faller = f.Box("Faller", new Vector2(0, 3));
        f.World.RunFrames(60);
        var found = new List<Collider>();

        // Sixty steps are 1.2 s, a free fall of about 7 m from Y = 3. A solid box with its top at
        // 1 would have held the faller at 1.5. The faller is also well clear of the queries below
        // by now.
        Assert.True(faller.Position.Y < -1f);
        Assert.Equal(0, f.World.Physics.CollidersInBox(Vector2.Zero, Vector2.One, 0, found));
        Assert.False(f.World.Physics.CastRay(new Vector2(-5, 0), Vector2.UnitX, 10, out _));

        // Null ends the watch, and the collider is found again at once, with no step in between.
        w.Get<BoxShape>()!.WatchOverlaps(null);
        Assert.Equal(1, f.World.Physics.CollidersInBox(Vector2.Zero, Vector2.One, 0, found));
    }

    [Fact]
    public void A_failing_watcher_is_logged_and_the_step_goes_on()
    {
        using var f = new PhysicsFixture();
        var w = f.StaticBox("W", Vector2.Zero, new Vector2(2, 2), trigger: true);
        w.Get<BoxShape>()!.WatchOverlaps(new Failing());
        Other(f, "B", Side.Dynamic, new Vector2(0.5f, 0));
        f.World.RunFrames(2);

        // The exception must end up in the log. RunFrames returning normally is the other half of
        // the check.
        Assert.True(f.Capture.Contains("overlap begin"));
    }

    /// <summary>
    /// Boxes drift, turn and dart at random around a turning watched box and a static one; beside each watch sits a
    /// trigger twin of the same shape on the same body. Whatever the twin's trigger pass reports entering must be
    /// exactly what the watch hears beginning, step by step: a candidate the margin misses shows up here.
    /// </summary>
    [Fact]
    public void A_watch_hears_the_same_beginnings_as_a_trigger_of_its_shape_among_wandering_bodies()
    {
        using var f = new PhysicsFixture();
        var watchEvents = new List<string>();
        var triggerEvents = new List<string>();
        var mover = f.Box("Mover", Vector2.Zero, gravity: false);
        mover.Get<BoxShape>()!.size = new Vector2(3, 1.5f);
        mover.Get<BoxShape>()!.trigger = true;
        mover.Get<BoxShape>()!.WatchOverlaps(new Listener(watchEvents));
        // A child without a body of its own, so it moves and turns with the mover's body and keeps
        // the same outline as the watch.
        var twin = f.World.CreateEntity("MoverTwin", mover);
        twin.Add<BoxShape>().size = new Vector2(3, 1.5f);
        twin.Get<BoxShape>()!.trigger = true;
        twin.Add<Recorder>().Sink = triggerEvents;
        var fixedWatch = f.StaticBox("Fixed", new Vector2(4, 0), new Vector2(2, 2), trigger: true);
        fixedWatch.Get<BoxShape>()!.WatchOverlaps(new Listener(watchEvents));
        f.StaticBox("FixedTwin", new Vector2(4, 0), new Vector2(2, 2), trigger: true).Add<Recorder>().Sink = triggerEvents;

        // A fixed seed makes the same run come out each time, so a failing step can be repeated.
        var random = new RandomSource(7);
        var bodies = new List<PhysicsBody>();
        for (var i = 0; i < 40; i++)
        {
            var e = f.Box("B" + i, new Vector2(random.Range(-6f, 8f), random.Range(-4f, 4f)), gravity: false);
            e.Get<BoxShape>()!.size = new Vector2(random.Range(0.2f, 1.2f), random.Range(0.2f, 1.2f));
            bodies.Add(e.Get<PhysicsBody>()!);
        }

        var moverBody = mover.Get<PhysicsBody>()!;
        var begins = 0;
        for (var step = 0; step < 600; step++)
        {
            foreach (var body in bodies)
            {
                // Mostly slow creeping, now and then a dash: both sides of the skin get their turn.
                var speed = random.Value() < 0.05f ? 20f : 1.5f;
                // The last term pulls each body back toward (1, 0), more strongly the further it
                // is: at x = 21 it adds -1 m/s. Without it the bodies would drift away and the
                // overlaps would dry up.
                body.Velocity = new Vector2(random.Range(-speed, speed), random.Range(-speed, speed)) - (0.05f * new Vector2(body.Entity.Position.X - 1, body.Entity.Position.Y));
                body.AngularVelocity = random.Range(-3f, 3f);
            }

            moverBody.Velocity = new Vector2(random.Range(-2f, 2f), random.Range(-2f, 2f)) - (0.2f * new Vector2(mover.Position.X, mover.Position.Y));
            moverBody.AngularVelocity = random.Range(-2f, 2f);
            // Clearing both lists before each step means a begin heard one step late fails,
            // instead of evening out over the run.
            watchEvents.Clear();
            triggerEvents.Clear();
            f.World.RunFrame();

            // Turns "MoverTwin enter B3" into "Mover begin B3". Just the listener's name loses its
            // Twin; a twin met as the other collider keeps its name, as it does in the watcher's
            // line.
            var expected = triggerEvents.FindAll(e => e.Contains(" enter ", System.StringComparison.Ordinal))
                .ConvertAll(e => e.Replace("Twin enter", " begin", System.StringComparison.Ordinal));
            // The two passes may report in different orders, so both lists are sorted; a missing
            // or doubled line still shows.
            expected.Sort(System.StringComparer.Ordinal);
            watchEvents.Sort(System.StringComparer.Ordinal);
            Assert.Equal(expected, watchEvents);
            begins += watchEvents.Count;
        }

        // Two empty lists are equal too, so this makes sure that enough overlaps really took
        // place.
        Assert.True(begins > 50, "begins " + begins);
    }

    /// <summary>
    /// Builds its lines from entity names, so the names given in the tests are part of the expected
    /// text.
    /// </summary>
    private sealed class Listener(List<string> sink) : IOverlapWatcher
    {
        public void OnOverlapBegin(Collider watched, Collider other) => sink.Add($"{watched.Entity.Name} begin {other.Entity.Name}");
    }

    private sealed class Failing : IOverlapWatcher
    {
        public void OnOverlapBegin(Collider watched, Collider other) => throw new System.InvalidOperationException("no");
    }
}
