namespace Brassholm.Framework;

/// <summary>Facts fixed when the game was built.</summary>
public static class BuildtimeInfo
{
    private const string Stamp = "2021-01-05 18:00";

    /// <summary>The build's time stamp.</summary>
    public static string BuildName() => Stamp;
}
