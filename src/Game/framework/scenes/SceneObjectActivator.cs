using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Activates an object when its scene turns on; nothing deactivates it again.</summary>
public sealed class SceneObjectActivator : SceneBehaviour
{
    /// <summary>The object activated.</summary>
    public Entity? target;

    /// <summary>Activates the target; the behaviour's own enabled state is left as the scene's start set it.</summary>
    public override void OnSceneEnter()
    {
        if (target.Exists())
        {
            target!.SetActive(true);
        }
    }
}
