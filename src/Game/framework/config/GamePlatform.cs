using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>What the game asks of the platform about the build it runs in.</summary>
internal static class GamePlatform
{
#if DEBUG
    public static bool IsDevelopmentBuild => true;
#else
    public static bool IsDevelopmentBuild => false;
#endif

    // The current world's authoring option; with no world the game is playing.
    public static bool IsEditor => World.Current?.Platform.IsEditor ?? false;

    public static bool IsPlaying => World.Current?.Platform.IsPlaying ?? true;
}
