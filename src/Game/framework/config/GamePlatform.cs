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

    // The current world's authoring option.
    public static bool IsEditor => World.RequireCurrent().Platform.IsEditor;

    public static bool IsPlaying => World.RequireCurrent().Platform.IsPlaying;
}
