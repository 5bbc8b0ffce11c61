using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>Pushes every time its scene turns on; it stays enabled through the scene's other hooks.</summary>
public class PBOnSceneEnter : PBTrigger, ISceneBehaviour
{
    /// <inheritdoc />
    public void OnSceneInit()
    {
    }

    /// <inheritdoc />
    public void OnSceneEnter() => PushButton();

    /// <inheritdoc />
    public void OnSceneExit()
    {
    }
}
