/*
 * Checks areas that show or hide their controlled objects while a player is inside. The fixture
 * owns the world and the bodies, and its Play method takes short scripts that move or destroy a
 * body by name and run frames. Each test places an object, an area and a player, then reads the
 * object's active state at chosen game times. The cases cover a player inside from the start, the
 * reversed setting, linked areas and a death inside.
 */
using System;
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class ActivationAreaTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own world,
    /// released by Dispose.
    /// </summary>
    private readonly AreaFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private ActivationArea Area(string name, float x, Entity decor)
    {
        var area = fixture.Area<ActivationArea>(name, x: x);
        // The null entry is there on purpose: every test thereby also shows that an empty slot
        // does not disturb the area.
        area.controlledObjects = [decor, null!];
        return area;
    }

    [Fact]
    public void The_objects_start_hidden_and_a_player_already_inside_is_found_once_the_collider_comes_back()
    {
        var decor = fixture.Object("Decor");
        fixture.Body<Player>("P", 0);
        Area("Area", 0, decor);

        fixture.World.RunFramesUntil(0.08);
        // The player already stands inside and the object was made active, yet it is hidden at
        // first; the player is found only later, by 0.2 s.
        Assert.False(decor.ActiveSelf);
        fixture.World.RunFramesUntil(0.2);

        Assert.True(decor.ActiveSelf);
        fixture.Play("move P 10 0; at 0.5");
        Assert.False(decor.ActiveSelf);
    }

    [Fact]
    public void The_inactive_setting_hides_the_objects_while_a_player_is_inside()
    {
        var decor = fixture.Object("Decor", active: false);
        // Reverses the result: the object starts inactive, is shown while the area is empty, and
        // is hidden on entry.
        Area("Area", 0, decor).setObjectsTo = TargetObjectState.InActive;
        fixture.Body<Player>("P", 10);

        fixture.World.RunFramesUntil(0.3);
        Assert.True(decor.ActiveSelf);
        fixture.Play("move P 0 0; at 0.4");

        Assert.False(decor.ActiveSelf);
    }

    [Fact]
    public void Walking_from_one_linked_area_into_the_next_keeps_the_objects_shown_throughout()
    {
        var decor = fixture.Object("Decor");
        var left = Area("A", -2, decor);
        var right = Area("B", 2, decor);
        // The links are set in both directions, so leaving either area can take the other into
        // account.
        left.linkedActivationAreas = [right];
        right.linkedActivationAreas = [left];
        fixture.Body<Player>("P", -2);
        fixture.World.RunFramesUntil(0.3);
        Assert.True(decor.ActiveSelf);

        // Walks in steps of 0.1 with three frames each, so a gap of a few frames at the border
        // would be caught. The limit of 2.01 keeps the last step in spite of float rounding.
        for (var x = -2f; x <= 2.01f; x += 0.1f)
        {
            fixture.Move("P", x);
            fixture.World.RunFrames(3);
            Assert.True(decor.ActiveSelf);
        }

        fixture.Play("frames 20; move P 10 0; frames 20");
        Assert.False(decor.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_death_inside_hides_the_objects_a_second_after_it_is_noticed_unless_a_player_comes_in(bool newcomer, bool shownAfter)
    {
        var decor = fixture.Object("Decor");
        var area = Area("Area", 0, decor);
        fixture.Body<Player>("P", 10);
        fixture.Play("at 0.3; move P 0 0; at 0.5; destroy P");
        // The second is counted from when the area drops the dead player, not from the death at
        // 0.5, so the test waits for that moment.
        fixture.World.RunFramesUntil(() => area.players.Count == 0, 20, "the death is noticed");
        var noticed = fixture.World.Clock.GameTime;

        fixture.World.RunFramesUntil(noticed + 0.5);
        Assert.True(decor.ActiveSelf);
        if (newcomer)
        {
            // Enters half-way through the wait; the object then has to stay shown past the end of
            // it.
            fixture.Body<Player>("Q", 0);
        }

        // The checks at 0.98 and 1.02 s enclose the one-second wait closely, so hiding too early
        // or too late fails.
        fixture.World.RunFramesUntil(noticed + 0.98);
        Assert.True(decor.ActiveSelf);
        fixture.World.RunFramesUntil(noticed + 1.02);

        Assert.Equal(shownAfter, decor.ActiveSelf);
    }
}
