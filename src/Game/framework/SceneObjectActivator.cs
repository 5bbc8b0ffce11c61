using Brassholm.Engine;

namespace Brassholm;

/// <summary>Activates an object when its scene turns on; nothing deactivates it again.</summary>
public sealed class SceneObjectActivator : SceneBehaviour
{
    /// <summary>The object activated.</summary>
    public Entity? target;

    /// <inheritdoc />
    public override void OnSceneEnter()
    {
        base.OnSceneEnter();
        if (target.Exists())
        {
            target!.SetActive(true);
        }
    }
}
