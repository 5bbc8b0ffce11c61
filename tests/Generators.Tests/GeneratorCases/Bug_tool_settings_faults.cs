using Brassholm.Framework;

[assembly: DefineDevelopers]

namespace Brassholm.BugTool;

// A port out of range and a developer line that is a keyword or holds a space are errors naming file and line.
[EarwigServerSettings]
public static partial class ServerConnection
{
}
