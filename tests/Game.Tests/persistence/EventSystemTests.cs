/*
 * Checks what the static EventSystem remembers and logs when events are reported. Each test calls
 * the report methods directly, then reads the static members and the LogCapture handed to the
 * world. xUnit builds a new instance per case, so the constructor and Dispose give each case its
 * own world and log.
 */
using System;
using System.Linq;
using Brassholm.Engine;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.Persistence;

public sealed class EventSystemTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public EventSystemTests() => world = GameWorld.Create(log);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Reports_remember_the_last_room_log_the_game_completion_at_the_debug_level_and_a_scroll_pickup_not_at_all()
    {
        EventSystem.ReportEnterRoom("A");
        EventSystem.ReportEnterRoom("B");
        // Going back to A shows that a room seen before is stored again; otherwise B would remain.
        EventSystem.ReportEnterRoom("A");
        EventSystem.ReportEnemyDefeated(3);
        EventSystem.ReportScrollPickup(1);
        EventSystem.ReportScrollPickup(37);
        EventSystem.ReportGameCompleted(600.25f, true, false);

        Assert.Equal("A", EventSystem.previousScene);
        var line = Assert.Single(log.Entries);
        Assert.Equal((LogLevel.Debug, "GAME COMPLETE AT TIME 600.25. NGpluss is True"), (line.Level, line.Message));
        Assert.Equal(new string('d', 32), EventSystem.nullGUID.ToString("N"));
        Assert.False(EventSystem.CanSubmitEvent());
    }

    [Theory]
    [InlineData(1, "Stare at cat picture complete!")]
    [InlineData(2, "King is killed")]
    [InlineData(3, "Home is reached after all scrolls gotten")]
    [InlineData(4, null)]
    public void A_special_objective_logs_its_line_at_the_information_level(int type, string? message)
    {
        EventSystem.ReportSpecialObjectiveCompleted(type);

        // A null message means no entry at all, so type 4 must leave the log empty.
        Assert.Equal(message is null ? [] : [(LogLevel.Info, message)], log.Entries.Select(e => (e.Level, e.Message)));
    }
}
