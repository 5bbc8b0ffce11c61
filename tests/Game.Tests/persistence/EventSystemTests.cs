using System;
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
    public void Reports_remember_the_last_room_and_log_only_their_own_lines_at_the_debug_level()
    {
        EventSystem.ReportEnterRoom("A");
        EventSystem.ReportEnterRoom("B");
        EventSystem.ReportEnterRoom("A");
        EventSystem.ReportEnemyDefeated(3);
        EventSystem.ReportGameCompleted(600.25f, true, false);
        EventSystem.ReportSpecialObjectiveCompleted(2);

        Assert.Equal("A", EventSystem.previousScene);
        Assert.Equal(["GAME COMPLETE AT TIME 600.25. NGpluss is True", "King is killed"], System.Linq.Enumerable.Select(log.At(LogLevel.Debug), entry => entry.Message));
        Assert.Equal(log.Entries.Count, log.At(LogLevel.Debug).Count);
        Assert.Equal(new string('d', 32), EventSystem.nullGUID.ToString("N"));
        Assert.False(EventSystem.CanSubmitEvent());
    }
}
