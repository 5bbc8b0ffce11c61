using System;
using System.Globalization;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>
/// The telemetry facade: one report operation per game event. No report leaves the game in this edition; a few write a
/// line to the log and the room report remembers the last room.
/// </summary>
public static partial class EventSystem
{
    /// <summary>The GUID of 32 "d" digits.</summary>
    public static readonly Guid nullGUID = new("dddddddd-dddd-dddd-dddd-dddddddddddd");

    private static string _previousScene
    {
        get => Statics._previousScene;
        set => Statics._previousScene = value;
    }

    private static float lastProgress
    {
        get => Statics.lastProgress;
        set => Statics.lastProgress = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>The last room reported.</summary>
    public static string previousScene => _previousScene;

    /// <summary>The last room reported.</summary>
    public static string LastRoom => _previousScene;

    /// <summary>The last progress percentage reported, or −1.</summary>
    public static float LastProgress => lastProgress;

    /// <summary>No event can be submitted without a back-end.</summary>
    public static bool CanSubmitEvent() => false;

    /// <summary>Remembers the room as the last one when it differs from the one remembered.</summary>
    public static void ReportEnterRoom(string roomName)
    {
        if (roomName is not null && roomName != _previousScene)
        {
            _previousScene = roomName;
        }
    }

    /// <summary>A scroll was picked up.</summary>
    public static void ReportScrollPickup(int scrollNumber)
    {
    }

    /// <summary>A chasing beast was defeated: 1 a soldier, 2 a grue.</summary>
    public static void ReportEnemyDefeated(int type)
    {
        if (type == 1)
        {
            GameLog.Debug("SOLDIER DEFEATED");
        }
        else if (type == 2)
        {
            GameLog.Debug("GRUE DEFEATED");
        }
    }

    /// <summary>The player died.</summary>
    public static void ReportPlayerDeath(int type)
    {
    }

    /// <summary>A special objective was completed.</summary>
    public static void ReportSpecialObjectiveCompleted(int type)
    {
        var line = type switch
        {
            1 => "Stare at cat picture complete!",
            2 => "King is killed",
            3 => "Home is reached after all scrolls gotten",
            _ => null,
        };

        if (line is not null)
        {
            GameLog.Info(line);
        }
    }

    /// <summary>The game was completed after the play time given.</summary>
    public static void ReportGameCompleted(float gameCompleteTime, bool ngpluss, bool isFullComplete) =>
        GameLog.Debug("GAME COMPLETE AT TIME " + gameCompleteTime.ToString("G7", CultureInfo.InvariantCulture) + ". NGpluss is " + (ngpluss ? "True" : "False"));

    /// <summary>A challenge level was completed; the sum of the best times.</summary>
    public static void ReportChallengeLevelsNewCompletionTime(float totalCompleteTime)
    {
    }

    /// <summary>A game was started or loaded.</summary>
    public static void ReportGameStarted()
    {
    }

    /// <summary>A game was ended.</summary>
    public static void ReportGameEnded()
    {
    }

    /// <summary>The game was paused.</summary>
    public static void ReportGamePaused()
    {
    }

    /// <summary>The game was resumed.</summary>
    public static void ReportGameResumed()
    {
    }

    /// <summary>The progress percentage; nothing is sent, it is kept as the last one.</summary>
    public static void ReportGameProgress(float progress) => lastProgress = progress;

    private sealed class WorldStatics
    {
        public string _previousScene = string.Empty;
        public float lastProgress = -1;
    }
}
