using System;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.BugTool;

/// <summary>The game's log as an attachment. The game keeps no log file a report could attach, so none is found.</summary>
public static class LogReader
{
    /// <summary>The log file's location: none.</summary>
    public static string LogPath => "";

    /// <summary>Whether a log file can be attached: never.</summary>
    public static bool CanFindLogFile => false;

    /// <summary>A routine that hands the log's text to <paramref name="callback"/>: empty, as there is no log file.</summary>
    public static IEnumerator<Wait> LogAsString(Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback("");
        yield break;
    }
}
