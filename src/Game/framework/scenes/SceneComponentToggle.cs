using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Switches another component with its scene: off when the scene loads and leaves, on when it turns on.</summary>
public sealed class SceneComponentToggle : SceneBehaviour
{
    /// <summary>The component switched.</summary>
    public Component? target;

    /// <inheritdoc />
    public override void OnSceneInit() => Set(false);

    /// <inheritdoc />
    public override void OnSceneEnter() => Set(true);

    /// <inheritdoc />
    public override void OnSceneExit() => Set(false);

    private void Set(bool enabled)
    {
        if (target.Exists())
        {
            target!.Enabled = enabled;
        }
    }
}
