namespace Brassholm;

/// <summary>What the game asks of the platform about the build it runs in.</summary>
internal static class GamePlatform
{
#if DEBUG
    public static bool IsDevelopmentBuild => true;
#else
    public static bool IsDevelopmentBuild => false;
#endif

    public static bool IsEditor => false;

    public static bool IsPlaying => true;
}
