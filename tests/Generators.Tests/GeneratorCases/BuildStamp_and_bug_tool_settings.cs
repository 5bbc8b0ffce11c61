using Brassholm.Framework;

[assembly: DefineDevelopers]

namespace Brassholm.BugTool;

// The stamp the build passes; the host as an escaped literal, the ports as integers; lines after the third ignored.
[BuildBuildName]
public static partial class BuildtimeInfo
{
}

[EarwigServerSettings("ignored")]
public static partial class ServerConnection
{
}

[BuildBuildName("x")]
public static partial class Mismatch
{
}
