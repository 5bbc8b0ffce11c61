using Brassholm.Framework;

namespace Brassholm.Autotiling;

/// <summary>What the tiles add to framework's shared passes, at the places <c>GameModules</c> documents.</summary>
public static class AutotileModule
{
    /// <summary>Lays animated tile pieces out again in the scene error check.</summary>
    public static void Register()
    {
        SceneRefreshSteps.SceneErrors.Add(10, static scene =>
        {
            foreach (var piece in scene.UnderRoot<AutotileAnimation>())
            {
                piece.ApplyIndexedCache();
            }
        });
    }
}
