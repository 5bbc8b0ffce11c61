/*
 * Runs generic trigger areas through scripted moves, destructions and disables in a simulated
 * world and compares what they report with exact times. An AreaFixture builds areas and bodies,
 * plays a script or advances frames, and collects in its Log the lines written by the recording
 * classes; the tests then compare that log or read the state of area and compound. Timing carries
 * the meaning: an entry is reported in the physics step, while an escape or death waits for the
 * next periodic check. Two helper classes supply an area that switches itself off and a compound
 * over another tracked type.
 */
using System.Linq;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Triggers;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class BasicGenericTriggerAreaTests
{
    /// <summary>
    /// The entry lines shared by all cases, area before compound; each case appends what its script
    /// adds.
    /// </summary>
    private const string Entered = "0.02 Area enter R|0.02 Area first enter|0.02 Compound enter R|0.02 Compound first enter";

    // One crate area under a compound, crate R inside from the first physics step (0.02 s); checks at the first frame
    // past 0.05 s after the previous one: 0.08, 0.14, 0.20 and so on at 0.02 s frames.
    [Theory]
    [InlineData("at 0.1; move R 10 0; at 0.4",
        Entered + "|0.08 Area update|0.14 Area escape R|0.14 Area last escape|0.14 Compound escape R|0.14 Compound last escape|0.14 Area update")]
    [InlineData("at 0.1; scale 0; move R 10 0; frames 20; scale 1; at 0.4",
        Entered + "|0.08 Area update|0.14 Area escape R|0.14 Area last escape|0.14 Compound escape R|0.14 Compound last escape|0.14 Area update")]
    [InlineData("at 0.1; destroy R; at 0.4",
        Entered + "|0.08 Area update|0.14 Area dead|0.14 Area last dead|0.14 Compound dead|0.14 Compound last dead|0.14 Area update")]
    [InlineData("at 0.1; move R 10 0; at 0.12; move R 0 0; at 0.3",
        Entered + "|0.08 Area update|0.14 Area update|0.20 Area update|0.26 Area update")]
    [InlineData("at 0.1; disable Area; at 0.2; enable Area; at 0.4", Entered + "|0.08 Area update")]
    public void Moves_of_a_tracked_body_give_the_notifications_at_the_checks(string script, string expected)
    {
        using var fixture = new AreaFixture();
        // The parent stays inactive until compound and area are both in place, so activation meets
        // the complete tree.
        var compound = fixture.Object("Compound", active: false);
        fixture.Add<RecordingCrateCompound>(compound);
        fixture.Area<RecordingCrateArea>("Area", compound);
        compound.SetActive(true);
        fixture.Body<TrackedCrate>("R", 0);

        // When R leaves at 0.10 and returns at 0.12, the check at 0.14 finds it inside and reports
        // no escape. At time scale 0 the 20 frames do not advance the clock, so that escape still
        // carries 0.14.
        fixture.Play(script);

        // The whole log is compared in order, so an extra line fails as surely as a missing one.
        // For the disabled area this proves silence: no escape, and no new entry after the enable.
        Assert.Equal(expected.Split('|'), fixture.Log);
        Assert.DoesNotContain(fixture.Capture.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(100_000_000, 0.5, "0.10|0.20|0.30|0.40|0.50")]
    [InlineData(10_000_000, 0.3, "0.08|0.14|0.20|0.26")]
    public void Checks_run_at_the_first_frame_more_than_a_twentieth_of_a_second_after_the_last(long frameLength, double until, string checks)
    {
        // With 10 ms frames the frame at 0.07 lies exactly 0.05 after the entry at 0.02, which is
        // not more than 0.05, so the first check falls at 0.08. With 100 ms frames every frame
        // exceeds the gap.
        using var fixture = new AreaFixture(frameLength);
        fixture.Area<RecordingCrateArea>("Area");
        fixture.Body<TrackedCrate>("R", 0);

        fixture.World.RunFramesUntil(until);

        // The log holds the entry lines too, so they are filtered out; the text before the first
        // space is the time.
        var updates = fixture.Log.Where(l => l.EndsWith(" update", System.StringComparison.Ordinal));
        Assert.Equal(checks.Split('|'), updates.Select(l => l.Split(' ')[0]));
    }

    [Fact]
    public void A_player_whose_box_shrinks_out_of_the_area_escapes_while_other_objects_keep_their_entry_corners()
    {
        using var fixture = new AreaFixture();
        fixture.Area<RecordingPlayerGenericArea>("Players");
        fixture.Area<RecordingCrateArea>("Crates");
        var player = fixture.Body<Player>("P", 2.3f);
        var crate = fixture.Body<TrackedCrate>("R", 2.3f);
        fixture.World.RunFramesUntil(0.1);
        fixture.Log.Clear();

        foreach (var shape in new[] { player.Entity, crate.Entity })
        {
            var box = shape.Get<BoxShape>()!;
            // With the bodies at 2.3 and the centre 0.1 further, both boxes end up spanning x 2.3
            // to 2.5.
            box.size = new Vector2(0.2f, 0.2f);
            box.center = new Vector2(0.1f, 0);
        }

        // Refreshes the player's corners from the smaller box. The crate gets no such call and
        // stays inside by the corners taken at its entry.
        player._buildVertsFromBox();
        fixture.World.RunFramesUntil(0.2);

        // The check that empties Players still ends with its update, but none follows at 0.20,
        // while Crates carries on.
        Assert.Equal(
            ["0.14 Players escape P", "0.14 Players last escape", "0.14 Players update", "0.14 Crates update", "0.20 Crates update"],
            fixture.Log);
    }

    [Fact]
    public void A_disabled_area_forgets_the_player_silently_and_counts_it_again_only_at_a_new_physics_entry()
    {
        using var fixture = new AreaFixture();
        var area = fixture.Area<RecordingPlayerGenericArea>("Area");
        fixture.Body<Player>("P", 0);
        fixture.World.RunFramesUntil(0.1);
        fixture.Log.Clear();

        area.Enabled = false;
        fixture.World.RunFramesUntil(0.2);
        // P has stood still inside all along, so enabling the area causes no physics entry and the
        // log stays empty.
        area.Enabled = true;
        fixture.World.RunFramesUntil(0.4);
        Assert.Empty(fixture.Log);
        Assert.True(area.IsEmpty());

        // P must leave and come back to be counted: it is out in the frame at 0.42 and enters at
        // 0.44. The first-enter line shows that the count restarted from zero.
        fixture.Play("move P 10 0; at 0.42; move P 0 0; at 0.44");
        Assert.Equal(["0.44 Area enter P", "0.44 Area first enter"], fixture.Log);
    }

    [Fact]
    public void The_player_sensitive_area_knows_the_player_inside_until_it_escapes_or_is_destroyed()
    {
        using var fixture = new AreaFixture();
        var area = fixture.Area<PlayerSensitiveArea>("Area");
        var player = fixture.Body<Player>("P", 0);
        fixture.World.RunFramesUntil(0.04);
        Assert.Same(player, area.player);

        fixture.Play("move P 10 0; at 0.2");
        Assert.Null(area.player);

        fixture.Play("move P 0 0; at 0.3");
        Assert.Same(player, area.player);
        player.Entity.Destroy();
        fixture.World.RunFrame();
        Assert.Null(area.player);
    }

    [Fact]
    public void An_area_reports_to_the_nearest_compound_of_its_own_type_up_the_chain()
    {
        using var fixture = new AreaFixture();
        var top = fixture.Object("Compound", active: false);
        var union = fixture.Add<RecordingCrateCompound>(top);
        var middle = fixture.Object("Middle", top);
        // This compound is nearer to the area than the top one but tracks Player, so the search
        // has to go past it.
        middle.Add<RecordingPlayerGenericCompound>();
        var area = fixture.Area<RecordingCrateArea>("Area", fixture.Object("Holder", middle));
        top.SetActive(true);
        var crate = fixture.Body<TrackedCrate>("R", 0);
        fixture.World.RunFramesUntil(0.04);

        Assert.Same(union, area.areaCompound);
        Assert.Equal([crate], union.suspects);
        Assert.Contains(area, union.childAreas);
    }

    [Fact]
    public void An_area_that_disables_itself_in_an_escape_reports_nothing_more_and_its_compound_hears_nothing()
    {
        using var fixture = new AreaFixture();
        var compound = fixture.Object("Compound", active: false);
        var union = fixture.Add<RecordingCrateCompound>(compound);
        var area = fixture.Area<SelfDisablingCrateArea>("Area", compound);
        compound.SetActive(true);
        fixture.Body<TrackedCrate>("A", -1);
        fixture.Body<TrackedCrate>("B", 1);
        fixture.World.RunFramesUntil(0.1);
        fixture.Log.Clear();
        fixture.Move("A", 10, 0);

        fixture.World.RunFramesUntil(0.3);

        // The escape of A disables the area in the middle of the check, which drops B without a
        // line or a last escape; the check's closing update still appears.
        Assert.Equal(["0.14 Area escape A", "0.14 Area update"], fixture.Log);
        Assert.True(area.IsEmpty());
        // The compound was told of neither loss, so it still lists both crates.
        Assert.Equal(2, union.suspects.Count);
        Assert.DoesNotContain(fixture.Capture.Entries, e => e.Level >= LogLevel.Warning);
    }
}

/// <summary>A crate area whose first escape switches it off.</summary>
internal sealed class SelfDisablingCrateArea : RecordingGenericArea<TrackedCrate>
{
    public override void OnEscape(TrackedCrate component)
    {
        // The base call comes first so that the escape is in the log before the area goes off.
        base.OnEscape(component);
        Enabled = false;
    }
}

/// <summary>A compound over another tracked type, which crate areas must pass over.</summary>
internal sealed class RecordingPlayerGenericCompound : GenericTriggerAreaCompound<Player>
{
}
