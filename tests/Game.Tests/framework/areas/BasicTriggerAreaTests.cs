/*
 * Verifies a trigger area that tracks components by a list of types, together with the compound
 * that joins several such areas. The AreaFixture creates the objects, plays timed scripts and
 * collects the notifications in its Log, which the tests compare line by line. The first entry
 * makes a pass inside the trigger callback and starts a check that repeats every 0.1 s; moves and
 * destructions come to light at those passes. Disabling is different: it reports the remaining
 * records as escaped at once, to the compound as well.
 */
using System.Linq;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class BasicTriggerAreaTests
{
    /// <summary>
    /// The common start of the cases: R enters the area, and the compound repeats both lines.
    /// </summary>
    private const string Entered =
        "0.02 Area enter R#TrackedCrate|0.02 Area first enter|0.02 Compound enter R#TrackedCrate|0.02 Compound first enter";

    // One area under a compound, one crate body R inside it from the first physics step (0.02 s); passes at 0.02
    // (inside the entry's callback), 0.12, 0.22 and so on.
    [Theory]
    [InlineData("at 0.06; move R 10 0; at 0.3",
        Entered + "|0.12 Area escape R|0.12 Area last escape|0.12 Compound escape R|0.12 Compound last escape")]
    [InlineData("at 0.12; move R 10 0; at 0.3",
        Entered + "|0.22 Area escape R|0.22 Area last escape|0.22 Compound escape R|0.22 Compound last escape")]
    [InlineData("at 0.06; move R 10 0; at 0.08; move R 0 0; at 0.5", Entered)]
    [InlineData("at 0.06; scale 0; move R 10 0; frames 20; scale 1; at 0.3",
        Entered + "|0.12 Area escape R|0.12 Area last escape|0.12 Compound escape R|0.12 Compound last escape")]
    [InlineData("at 0.06; destroy R; at 0.3",
        Entered + "|0.12 Area dead|0.12 Area last dead|0.12 Compound dead|0.12 Compound last dead")]
    public void Moves_of_a_tracked_body_give_the_notifications_at_the_passes(string script, string expected)
    {
        using var fixture = new AreaFixture();
        var compound = fixture.Object("Compound", active: false);
        fixture.Add<RecordingTriggerCompound>(compound);
        fixture.Area<RecordingTriggerArea>("Area", compound);
        compound.SetActive(true);
        fixture.Body<TrackedCrate>("R", 0);

        // Leaving at 0.06 is noticed at 0.12, leaving at 0.12 not before 0.22, since the pass of
        // that frame has already run. A trip out at 0.06 and back at 0.08 falls between two passes
        // and leaves no line.
        fixture.Play(script);

        Assert.Equal(expected.Split('|'), fixture.Log);
        Assert.DoesNotContain(fixture.Capture.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void An_object_with_two_tracked_components_and_two_colliders_is_entered_once_per_component()
    {
        using var fixture = new AreaFixture();
        var compound = fixture.Object("Compound", active: false);
        var union = fixture.Add<RecordingTriggerCompound>(compound);
        var area = fixture.Area<RecordingTriggerArea>("Area", compound);
        // Gem stands before crate although the crate component is added first, so the expected
        // order of entries can come from this list alone.
        area.triggingTypes = [typeof(TrackedGem), typeof(TrackedCrate)];
        compound.SetActive(true);
        var crate = fixture.Body<TrackedCrate>("R", 0);
        var gem = crate.Entity.Add<TrackedGem>();
        // The second collider, 0.2 to the side, overlaps the area too and must not double the
        // entries.
        crate.Entity.Add<BoxShape>().center = new Vector2(0.2f, 0);

        fixture.World.RunFramesUntil(0.3);

        Assert.Equal(
            [
                "0.02 Area enter R#TrackedGem", "0.02 Area first enter", "0.02 Compound enter R#TrackedGem", "0.02 Compound first enter",
                "0.02 Area enter R#TrackedCrate", "0.02 Compound enter R#TrackedCrate",
            ],
            fixture.Log);
        // One record per component, in the order of triggingTypes; the compound keeps the same
        // order.
        Assert.Equal([gem, crate], area.suspects.Select(s => s.trackedBehaviour));
        Assert.Equal<Component>([gem, crate], union.suspects);
    }

    [Fact]
    public void A_body_whose_box_misses_the_area_is_entered_and_escaped_inside_the_trigger_callback()
    {
        using var fixture = new AreaFixture();
        fixture.Area<RecordingTriggerArea>("Area");

        // The circle reaches into the area; the object has no box, so its outline is the unit square at 3.5.
        var entity = fixture.Object("R");
        entity.Position = new Vector3(3.5f, 0, 0);
        entity.Add<PhysicsBody>().Kind = BodyKind.Kinematic;
        entity.Add<CircleShape>().radius = 3;
        entity.Add<TrackedCrate>();
        fixture.World.RunFramesUntil(0.3);

        // The circle spans x 0.5 to 6.5 and goes on touching the area until 0.3, yet the log has a
        // single entry and escape. Lasting contact does not enter the body again.
        Assert.Equal(["0.02 Area enter R#TrackedCrate", "0.02 Area first enter", "0.02 Area escape R", "0.02 Area last escape"], fixture.Log);
    }

    [Fact]
    public void Disabling_reports_every_record_as_escaped_in_entry_order_each_followed_by_the_compound()
    {
        using var fixture = new AreaFixture();
        var compound = fixture.Object("Compound", active: false);
        fixture.Add<RecordingTriggerCompound>(compound);
        var area = fixture.Area<RecordingTriggerArea>("Area", compound);
        compound.SetActive(true);
        fixture.Body<TrackedCrate>("A", -1);
        fixture.World.RunFramesUntil(0.04);
        fixture.Body<TrackedCrate>("B", 0);
        fixture.World.RunFramesUntil(0.06);
        // C is destroyed right after its creation, yet still enters in the next step before the
        // destruction takes effect. The pass that would report it dead is due at 0.12, so its
        // record is still held at 0.10.
        fixture.Body<TrackedCrate>("C", 1).Entity.Destroy();
        fixture.World.RunFramesUntil(0.1);
        fixture.Log.Clear();

        // No frame runs between this line and the assertion, so the reports have to be made during
        // the disable itself.
        area.Enabled = false;

        // The last-escape lines come with the third record, when area and compound become empty. C
        // has no name left to report, hence the destroyed marker.
        Assert.Equal(
            [
                "0.10 Area escape A", "0.10 Compound escape A",
                "0.10 Area escape B", "0.10 Compound escape B",
                "0.10 Area escape (destroyed)", "0.10 Area last escape", "0.10 Compound escape (destroyed)", "0.10 Compound last escape",
            ],
            fixture.Log);
        Assert.True(area.IsEmpty());
        Assert.False(area.runningSuspectCheck);
    }

    [Fact]
    public void After_a_disable_the_old_check_makes_no_pass_and_the_next_entry_starts_a_new_one()
    {
        using var fixture = new AreaFixture();
        var area = fixture.Area<RecordingTriggerArea>("Area");
        fixture.Body<TrackedCrate>("R", 0);
        fixture.World.RunFramesUntil(0.04);
        area.Enabled = false;
        area.Enabled = true;
        fixture.Play("move R 10 0; at 0.06; move R 0 0; at 0.2; move R 10 0");
        // Removes three pairs of lines: the entry at 0.02, the escape reported by the disable at
        // 0.04, and the new entry at 0.08.
        fixture.Log.RemoveRange(0, 6);

        fixture.World.RunFramesUntil(0.5);

        // The new check passes at 0.08, 0.18 and 0.28; the old one would have passed at 0.12 and 0.22.
        Assert.Equal(["0.28 Area escape R", "0.28 Area last escape"], fixture.Log);
    }

    [Fact]
    public void The_compound_stays_silent_while_another_child_holds_the_object()
    {
        using var fixture = new AreaFixture();
        var compound = fixture.Object("Compound", active: false);
        fixture.Add<RecordingTriggerCompound>(compound);
        fixture.Area<RecordingTriggerArea>("Left", compound, -1.5f);
        fixture.Area<RecordingTriggerArea>("Right", compound, 1.5f);
        compound.SetActive(true);
        fixture.Body<TrackedCrate>("R", 0);
        fixture.World.RunFramesUntil(0.06);
        fixture.Log.Clear();

        // At 0 the crate is in both areas and at 3 in Right alone, so the pass at 0.12 ends Left's
        // hold without a word from the compound. At 10 it is in neither, and the compound speaks
        // at 0.22.
        fixture.Play("move R 3 0; at 0.2; move R 10 0; at 0.4");

        Assert.Equal(
            [
                "0.12 Left escape R", "0.12 Left last escape",
                "0.22 Right escape R", "0.22 Right last escape", "0.22 Compound escape R", "0.22 Compound last escape",
            ],
            fixture.Log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_compound_hears_an_area_on_its_own_object_only_when_linked_and_a_deeper_one_by_itself(bool linked)
    {
        using var fixture = new AreaFixture();
        var top = fixture.Object("Top", active: false);
        var box = top.Add<BoxShape>();
        box.trigger = true;
        box.size = new Vector2(4, 4);
        var own = fixture.Add<RecordingTriggerArea>(top);
        var union = fixture.Add<RecordingTriggerCompound>(top);
        // Deep stands at x 10, where the crate is sent later, and gets no link by hand.
        fixture.Area<RecordingTriggerArea>("Deep", fixture.Object("Holder", top), 10);
        // Decides whether the area on the compound's own object reports to it.
        own.areaCompound = linked ? union : null;
        top.SetActive(true);
        var crate = fixture.Body<TrackedCrate>("R", 0);
        fixture.World.RunFramesUntil(0.04);

        // Being listed as a child is not enough: without the link the compound lists the area but
        // hears nothing from it.
        Assert.Contains(own, union.childAreas);
        // Unlinked, the crate is inside the area at 0.04 and the compound still has no suspects.
        Assert.Equal(linked ? [crate] : [], union.suspects);

        fixture.Move("R", 10, 0);
        fixture.World.RunFramesUntil(0.3);
        // Deep now holds the crate, so the compound lists it in both cases, whatever became of the
        // link above.
        Assert.Equal([crate], union.suspects);
    }

    [Fact]
    public void An_area_that_disables_itself_in_an_escape_reports_the_rest_once_and_logs_no_error()
    {
        using var fixture = new AreaFixture();
        var area = fixture.Area<SelfDisablingArea>("Area");
        fixture.Body<TrackedCrate>("A", -1);
        fixture.Body<TrackedCrate>("B", 1);
        fixture.World.RunFramesUntil(0.06);
        fixture.Move("A", 10, 0);

        fixture.World.RunFramesUntil(0.3);

        // The pass at 0.12 finds A gone, and the disable made during that report escapes B within
        // the same call. A is not reported twice and the last escape comes once. Entries are
        // missing because this area records escapes alone.
        Assert.Equal(["0.12 Area escape A", "0.12 Area escape B", "0.12 Area last escape"], fixture.Log);
        Assert.True(area.IsEmpty());
        Assert.DoesNotContain(fixture.Capture.Entries, e => e.Level >= LogLevel.Warning);
    }
}

/// <summary>An area whose first escape switches it off, as a one-shot area might.</summary>
internal sealed class SelfDisablingArea : BasicTriggerArea, IRecordingArea
{
    /// <summary>
    /// Sets the tracked type at construction, so the area needs no further setup by the test.
    /// </summary>
    public SelfDisablingArea() => triggingTypes = [typeof(TrackedCrate)];

    /// <summary>
    /// While this is null the callbacks write nothing, but the area still switches off.
    /// </summary>
    public AreaFixture? Fixture { get; set; }

    public override void OnEscape(Component component)
    {
        // Written before the disable below, because the disable escapes the remaining records
        // through this same method; the other order would put B ahead of A.
        Fixture?.Note(this, "escape " + Names.Of(component));
        Enabled = false;
    }

    public override void OnLastEscape() => Fixture?.Note(this, "last escape");
}
