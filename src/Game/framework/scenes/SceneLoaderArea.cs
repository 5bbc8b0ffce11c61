using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>A player area that revives or loads one named scene when the player first enters it.</summary>
public sealed class SceneLoaderArea : BasicPlayerArea
{
    /// <summary>The scene to revive or load.</summary>
    public string scene = string.Empty;

    /// <summary>Revives the scene from the roots waiting for destruction, or loads it when it is not present.</summary>
    public override void OnFirstPlayerEnter()
    {
        var revived = false;
        var marked = Scene.scenesMarkedForDeletion;

        // Every revived copy leaves the purge list, so none of them is destroyed while active.
        for (var i = marked.Count - 1; i >= 0; i--)
        {
            var root = marked[i];
            if (root.Exists() && root.Name == scene)
            {
                root.SetActive(true);
                marked.RemoveAt(i);
                revived = true;
            }
        }

        if (!revived && World.Find("/" + scene) is null)
        {
            StartRoutine(SceneLoader.LoadManually(scene), nameof(SceneLoader.LoadManually));
        }
    }
}
