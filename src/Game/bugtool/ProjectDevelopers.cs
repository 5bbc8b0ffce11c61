using Brassholm.Framework;

[assembly: DefineDevelopers]

namespace Brassholm.BugTool;
