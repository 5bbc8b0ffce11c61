using Brassholm.Framework;

namespace Brassholm.BugTool;

/// <summary>
/// The bug tracker's server connection. The server is not part of the game: the host and ports are build settings
/// (bugtool/Config/ServerSettings.txt), and no connection is ever made.
/// </summary>
[EarwigServerSettings]
public static partial class ServerConnection
{
    /// <summary>A connection for the tracker's screens: none, as there is no server.</summary>
    public static object? EditorConnection() => null;
}
