/*
 * Tests when trigger areas push their receivers as tracked components come and go, both for a lone
 * area and for a compound that gathers several child areas. Each test builds inactive objects,
 * sets modes and type names, adds a probe that logs pushes with their time, and activates the lot.
 * Scripts then move bodies in and out, and the log is compared as a whole. The local Play adds a
 * scene entry between two parts of a script.
 */
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class PBTriggerAreaTests
{
    // Two crates R and S enter together at 0.04, R leaves and comes back at 0.42 while S stays; the scene turns on
    // again at 0.6 and R comes back at 0.82.
    private const string Visits =
        "at 0.02; move R 0 0; move S 0.5 0; at 0.3; move R 10 0; at 0.4; move R 0 0; at 0.6; enter; move R 10 0; at 0.8; move R 0 0; at 1";

    /// <summary>
    /// Always pushes for R and S at 0.04 and for each return of R, but not for S, which never
    /// leaves. Once lets the first arrival use up the push, so S and the return at 0.42 are ignored
    /// until the scene entry at 0.6 allows the one at 0.82.
    /// </summary>
    [Theory]
    [InlineData(PBTriggerAreaMode.Always, "0.04 push|0.04 push|0.42 push|0.82 push")]
    [InlineData(PBTriggerAreaMode.Once, "0.04 push|0.82 push")]
    public void An_area_pushes_per_newly_tracked_component_or_once_per_scene_visit(PBTriggerAreaMode mode, string expected)
    {
        using var f = new AreaFixture();
        // The holder is inactive so that the area wakes with its mode and type names already set.
        var holder = f.Object("Holder", active: false);
        var area = f.Area<PBTriggerArea>("Area", holder);
        area.mode = mode;
        area._triggingTypes = ["TrackedCrate"];
        Probe(f, area.Entity);
        holder.SetActive(true);
        f.Body<TrackedCrate>("R", 10);
        f.Body<TrackedCrate>("S", -10);

        Play(f, Visits, area);

        Assert.Equal(expected, string.Join('|', f.Log));
    }

    // The same visits to the one child of a compound give the pushes of a lone area.
    [Theory]
    [InlineData(PBTriggerAreaMode.Always, "0.04 push|0.04 push|0.42 push|0.82 push")]
    [InlineData(PBTriggerAreaMode.Once, "0.04 push|0.82 push")]
    public void A_compound_pushes_per_component_newly_inside_or_once_per_scene_visit(PBTriggerAreaMode mode, string expected)
    {
        using var f = new AreaFixture();
        var holder = f.Object("Compound", active: false);
        var compound = f.Add<PBTriggerAreaCompound>(holder);
        compound.mode = mode;
        compound.triggingTypes = ["TrackedCrate"];
        // The probe sits on the compound's own object, since the push comes from there and not
        // from the child.
        Probe(f, holder);
        f.Area<BasicTriggerArea>("Child", holder);
        holder.SetActive(true);
        f.Body<TrackedCrate>("R", 10);
        f.Body<TrackedCrate>("S", -10);

        // The scene entry goes to the compound; the child is not told.
        Play(f, Visits, compound);

        Assert.Equal(expected, string.Join('|', f.Log));
    }

    [Fact]
    public void A_compound_pushes_once_for_an_object_crossing_between_its_children_and_gives_them_its_types()
    {
        using var f = new AreaFixture();
        var holder = f.Object("Compound", active: false);
        var compound = f.Add<PBTriggerAreaCompound>(holder);
        compound.triggingTypes = ["TrackedCrate"];
        Probe(f, holder);
        var left = f.Area<BasicTriggerArea>("Left", holder, 0);
        f.Area<BasicTriggerArea>("Right", holder, 3.5f);
        holder.SetActive(true);
        f.Body<TrackedCrate>("R", 10);

        // R goes straight from the left area to the right at 0.3, which is no new arrival for the
        // compound. After being outside both from 0.6, its return at 0.9 is pushed at 0.92.
        f.Play("at 0.02; move R 0 0; at 0.3; move R 3.5 0; at 0.6; move R 10 0; at 0.9; move R 0 0; at 1.2");

        Assert.Equal(["0.04 push", "0.92 push"], f.Log);
        Assert.Equal([typeof(TrackedCrate)], left.triggingTypes);
        // The children share the types but not the array, so changing one child's array leaves the
        // other's alone.
        Assert.NotSame(left.triggingTypes, compound.childAreas[1].triggingTypes);
    }

    [Fact]
    public void A_child_area_keeps_its_own_types_by_bare_or_full_name_finds_its_compound_at_wake_and_keeps_the_place_of_an_unknown_name()
    {
        using var f = new AreaFixture();
        var holder = f.Object("Compound", active: false);
        var compound = f.Add<PBTriggerAreaCompound>(holder);
        compound.triggingTypes = ["TrackedGem"];
        Probe(f, holder);
        var child = f.Area<PBTriggerArea>("Child", holder);
        // The unknown name comes first, so a null at index 0 shows that its place is kept. The
        // compound asks for TrackedGem, so a push for a crate shows the child's own types at work.
        child._triggingTypes = ["NoSuchComponent", typeof(TrackedCrate).FullName!];
        holder.SetActive(true);
        f.Body<TrackedCrate>("R", 0);

        f.World.RunFramesUntil(0.2);

        Assert.Same(compound, child.areaCompound);
        Assert.Equal([null, typeof(TrackedCrate)], child.triggingTypes);
        Assert.Equal(["0.02 push"], f.Log);
        var warning = Assert.Single(f.Capture.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("/Compound/Child", warning.Message);
        Assert.Contains("NoSuchComponent", warning.Message);
    }

    private static void Probe(AreaFixture f, Entity entity)
    {
        var probe = entity.Add<PushProbe>();
        probe.Label = "push";
        // Uses the fixture's own log list, so pushes land where the tests read them.
        probe.Log = f.Log;
    }

    // The fixture's script with one more step: "enter" turns the area's scene on again.
    private static void Play(AreaFixture f, string script, ISceneBehaviour area)
    {
        // Splits the script at the scene entry. The first part of Visits ends with "at 0.6", so
        // the entry falls at that time; a script without the step is played whole.
        var parts = script.Split("; enter;");
        for (var i = 0; i < parts.Length; i++)
        {
            if (i > 0)
            {
                area.OnSceneEnter();
            }

            f.Play(parts[i]);
        }
    }
}
