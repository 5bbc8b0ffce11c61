using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Loads one named scene beside the others, not in the background, when it wakes.</summary>
public sealed class SceneLoaderHardAdditive : Behavior
{
    /// <summary>The scene to load.</summary>
    public string sceneName = string.Empty;

    protected override void OnWake() => World.Scenes.Load(sceneName, SceneLoadMode.Additive);
}
