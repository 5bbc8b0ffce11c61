using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Loads one named scene beside the others, not in the background, when it wakes.</summary>
public sealed class SceneLoaderHardAdditive : Behavior
{
    /// <summary>The scene to load.</summary>
    public string sceneName = string.Empty;

    /// <summary>
    /// The scene is played on its own: none of its neighbours streams in beside it or is kept for it (a challenge
    /// level plays a room of the story so).
    /// </summary>
    public bool alone;

    protected override void OnWake()
    {
        if (alone)
        {
            Scene.PlayNextLoadAlone(sceneName);
        }

        World.Scenes.Load(sceneName, SceneLoadMode.Additive);
    }
}
