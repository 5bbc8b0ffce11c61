using Brassholm.Framework;

[assembly: DefineDevelopers]

namespace Brassholm.BugTool;

// A settings file of two lines, and an empty developer list: Any alone and an empty ProjectFixer.
[EarwigServerSettings]
public static partial class ServerConnection
{
}
