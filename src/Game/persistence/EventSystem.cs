using Brassholm.Engine;

namespace Brassholm;

/// <summary>The telemetry facade: one report operation per game event; no result is used.</summary>
public static partial class EventSystem
{
    private static string lastRoom = string.Empty;
    private static float lastProgress = -1;

    static EventSystem() => StaticState.Register(() => (lastRoom, lastProgress) = (string.Empty, -1));

    /// <summary>The last room reported.</summary>
    public static string LastRoom => lastRoom;

    /// <summary>Remembers the room as the last one when it differs from the one remembered.</summary>
    public static void ReportEnterRoom(string roomName)
    {
        if (roomName is not null && roomName != lastRoom)
        {
            lastRoom = roomName;
        }
    }

    /// <summary>The last progress percentage reported, or −1.</summary>
    public static float LastProgress => lastProgress;

    /// <summary>Reports the progress percentage; nothing is sent in this edition, the value is kept as the last one.</summary>
    public static void ReportGameProgress(float percent) => lastProgress = percent;
}
