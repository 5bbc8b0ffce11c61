using Brassholm.Framework;

[assembly: DefineDevelopers]

namespace Brassholm.BugTool;

// Without its files in the build, each use is an error naming the file it needs.
[EarwigServerSettings]
public static partial class ServerConnection
{
}
