/*
 * Checks how a player area and its compound report the first player in, the last one out, and
 * travelers passing through. Scripts played by an AreaFixture move, destroy or disable objects,
 * and the recording areas and compounds write timed lines to the fixture's Log. Each area makes
 * its passes at 0.1 s intervals counted from its own first entry, so the expected times follow
 * from when that entry happened. Lists and flags such as players, travelers and hasPlayers are
 * read directly where a change leaves no line in the log.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Triggers;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class BasicPlayerAreaTests
{
    /// <summary>
    /// Area and compound both announce the player at 0.02; the cases append what follows, or
    /// nothing when the script should go unnoticed.
    /// </summary>
    private const string Entered = "0.02 Area first player|0.02 Compound first player";

    // One player area under a compound, player P inside from the first physics step (0.02 s); passes at 0.02 (inside
    // the entry's callback), 0.12, 0.22 and so on. A destruction takes effect at the end of the next frame.
    [Theory]
    [InlineData("at 0.06; move P 10 0; at 0.3", Entered + "|0.12 Area last escaped|0.12 Compound last escaped")]
    [InlineData("at 0.06; destroy P; at 0.3", Entered + "|0.12 Area last dead|0.12 Compound last dead")]
    [InlineData("at 0.14; destroy P; at 0.4", Entered + "|0.22 Area last dead|0.22 Compound last dead")]
    [InlineData("at 0.06; move P 10 0; at 0.08; move P 0 0; at 0.4", Entered)]
    [InlineData("at 0.06; disable Area; at 0.2; enable Area; at 0.4", Entered)]
    public void Moves_of_the_player_give_the_notifications_at_the_passes(string script, string expected)
    {
        using var fixture = new AreaFixture();
        var compound = fixture.Object("Compound", active: false);
        fixture.Add<RecordingPlayerCompound>(compound);
        fixture.Area<RecordingPlayerArea>("Area", compound);
        compound.SetActive(true);
        fixture.Body<Player>("P", 0);

        // A loss shows at the next pass: P destroyed at 0.06 is reported at 0.12, and at 0.14 it
        // is reported at 0.22. If P is out at 0.06 and back at 0.08, the pass at 0.12 finds it
        // inside and stays silent.
        fixture.Play(script);

        // The cases that expect just the entry lines also prove that a disable reports no escape
        // and that enabling again announces nobody.
        Assert.Equal(expected.Split('|'), fixture.Log);
        Assert.DoesNotContain(fixture.Capture.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Only_the_first_player_in_and_the_last_one_out_are_reported()
    {
        using var fixture = new AreaFixture();
        var area = fixture.Area<RecordingPlayerArea>("Area");
        var first = fixture.Body<Player>("P", -1);
        fixture.World.RunFramesUntil(0.04);
        var second = fixture.Body<Player>("Q", 1);
        fixture.Play("at 0.1; move P 10 0; at 0.2");
        // The pass at 0.12 has dropped P, yet nothing was reported because Q still holds the area.
        Assert.Equal([second], area.players);

        fixture.Play("move Q 10 0; at 0.4");

        // Q entered at 0.06 without a line, being the second player. It moves out at 0.20 and the
        // pass at 0.22 finds the area empty.
        Assert.Equal(["0.02 Area first player", "0.22 Area last escaped"], fixture.Log);
        Assert.NotSame(first, second);
        Assert.True(fixture.Capture.Contains("Q is spawning, but P is already present")); // two players, as the game warns
    }

    [Fact]
    public void A_player_crossing_from_one_child_into_another_keeps_the_compound_silent_until_it_leaves_both()
    {
        using var fixture = new AreaFixture();
        var compound = fixture.Object("Compound", active: false);
        fixture.Add<RecordingPlayerCompound>(compound);
        fixture.Area<RecordingPlayerArea>("A", compound, -1.5f);
        fixture.Area<RecordingPlayerArea>("B", compound, 1.5f);
        compound.SetActive(true);
        fixture.Body<Player>("P", -3);

        // At x -3 the player is in A alone, at 0 in both and at 3 in B alone. A passes at 0.02 and
        // 0.12, while B, entered at 0.06, passes at 0.16 and 0.26; the move at 0.20 is therefore
        // noticed at 0.26.
        fixture.Play("at 0.04; move P 0 0; at 0.08; move P 3 0; at 0.2; move P 10 0; at 0.4");

        Assert.Equal(
            [
                "0.02 A first player", "0.02 Compound first player", "0.06 B first player",
                "0.12 A last escaped", "0.26 B last escaped", "0.26 Compound last escaped",
            ],
            fixture.Log);
    }

    [Fact]
    public void A_compound_two_levels_up_claims_its_areas_at_its_start()
    {
        using var fixture = new AreaFixture();
        var top = fixture.Object("Compound", active: false);
        var compound = fixture.Add<RecordingPlayerCompound>(top);
        // The holder puts an extra level between area and compound.
        var area = fixture.Area<RecordingPlayerArea>("Area", fixture.Object("Holder", top));
        top.SetActive(true);
        // Activation alone does not link the two; the link is there once frames have run.
        Assert.Null(area.areaCompound);

        fixture.Body<Player>("P", 0);
        fixture.World.RunFramesUntil(0.04);

        Assert.Same(compound, area.areaCompound);
        Assert.Equal(["0.02 Area first player", "0.02 Compound first player"], fixture.Log);
    }

    [Fact]
    public void The_compound_announces_a_traveler_again_once_it_has_left_every_child()
    {
        using var fixture = new AreaFixture();
        var compound = fixture.Object("Compound", active: false);
        var union = fixture.Add<RecordingPlayerCompound>(compound);
        fixture.Area<RecordingPlayerArea>("A", compound, -1.5f);
        fixture.Area<RecordingPlayerArea>("B", compound, 1.5f);
        compound.SetActive(true);
        var traveler = fixture.Body<Traveler>("T", -3);

        fixture.Play("at 0.04; move T 0 0; at 0.08; move T 10 0; at 0.3");
        // A traveler's departure writes no line here, so the compound's own list has to show that
        // it was forgotten. Without that, the return below would not be announced again.
        Assert.Empty(union.travelers);
        fixture.Play("move T -3 0; at 0.4");

        Assert.Equal(
            ["0.02 A traveler T", "0.02 Compound traveler T", "0.06 B traveler T", "0.32 A traveler T", "0.32 Compound traveler T"],
            fixture.Log);
        // The second visit leaves one record, not two.
        Assert.Equal([traveler], union.travelers);
    }

    [Fact]
    public void An_object_that_is_player_and_traveler_is_in_both_lists()
    {
        using var fixture = new AreaFixture();
        var area = fixture.Area<RecordingPlayerArea>("Area");
        var player = fixture.Body<Player>("P", 0);
        // Added before the first physics step, so the entry at 0.02 finds both components on the
        // same object.
        var traveler = player.Entity.Add<Traveler>();

        fixture.World.RunFramesUntil(0.04);

        Assert.Equal([player], area.players);
        Assert.Equal([traveler], area.travelers);
        Assert.Equal(["0.02 Area first player", "0.02 Area traveler P"], fixture.Log);
    }

    [Fact]
    public void A_disable_empties_the_area_without_telling_the_compound_which_keeps_its_belief()
    {
        using var fixture = new AreaFixture();
        var top = fixture.Object("Compound", active: false);
        var compound = fixture.Add<RecordingPlayerCompound>(top);
        var area = fixture.Area<RecordingPlayerArea>("Area", top);
        top.SetActive(true);
        var player = fixture.Body<Player>("P", 0);
        player.Entity.Add<Traveler>();
        fixture.World.RunFramesUntil(0.06);

        // Switched off before the pass due at 0.12, so the emptying comes from the disable and not
        // from a pass.
        area.Enabled = false;
        fixture.World.RunFramesUntil(0.3);

        Assert.Empty(area.players);
        Assert.Empty(area.travelers);
        // Both periodic checks must be off as well, or a stale one could go on beside the one
        // started by a later entry.
        Assert.False(area.runningPlayerCheck || area.runningTravelerCheck);
        // The compound still believes in a player, and the log below holds the four entry lines
        // and nothing else.
        Assert.True(compound.hasPlayers);
        Assert.Equal(["0.02 Area first player", "0.02 Compound first player", "0.02 Area traveler P", "0.02 Compound traveler P"], fixture.Log);
    }

    [Fact]
    public void A_player_whose_only_collider_sits_on_a_child_object_is_not_entered()
    {
        using var fixture = new AreaFixture();
        var area = fixture.Area<RecordingPlayerArea>("Area");
        var body = fixture.Object("P");
        var physics = body.Add<PhysicsBody>();
        physics.Kind = BodyKind.Kinematic;
        body.Add<Player>();
        // The collider sits on the child while Player and the physics body sit on the parent, so
        // the object with the collider has no Player of its own.
        fixture.Object("Feet", body).Add<BoxShape>().size = new Vector2(1, 1);

        fixture.World.RunFramesUntil(0.1);

        Assert.Empty(area.players);
        Assert.Empty(fixture.Log);
    }

    // The geometric test finds the live player of the area's own world by its box, before any trigger report lists it.
    [Fact]
    public void The_geometric_test_follows_the_live_player_until_it_is_destroyed_and_then_the_next_one()
    {
        using var fixture = new AreaFixture();
        var area = fixture.Area<RecordingPlayerArea>("Area");
        // No player exists yet, so the answer must be false and not a failure.
        Assert.False(area.HoldsPlayerNow());

        fixture.Body<Player>("P", 0);
        // Read before a frame has run: the list is still empty although the box already lies in
        // the area, which separates the geometric test from the trigger reports.
        var listed = area.players.Count;
        var held = area.HoldsPlayerNow();
        fixture.Play("move P 10 0");
        var heldAway = area.HoldsPlayerNow();
        // P is first moved back inside, so a false answer can come from its destruction alone and
        // not from distance. The two frames let the destruction take effect.
        fixture.Play("move P 0 0; destroy P; frames 2");
        var heldDestroyed = area.HoldsPlayerNow();
        fixture.Body<Player>("Q", 0);

        // The last value is computed here, after Q was created, and shows that the test has moved
        // on to the new player.
        Assert.Equal((0, true, false, false, true), (listed, held, heldAway, heldDestroyed, area.HoldsPlayerNow()));
    }
}
