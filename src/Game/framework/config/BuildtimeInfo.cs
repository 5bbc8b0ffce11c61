namespace Brassholm.Framework;

/// <summary>When the game was built: <c>BuildName</c> returns the build's time, "yyyy-MM-dd HH:mm".</summary>
[BuildBuildName]
public static partial class BuildtimeInfo
{
}
