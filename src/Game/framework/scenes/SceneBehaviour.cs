using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// Base of scene-aware behaviours: told once after its scene loads, and each time the scene turns on and has turned
/// off. By default the behaviour runs only while its scene is on.
/// </summary>
public class SceneBehaviour : Behavior
{
    /// <summary>The scene has loaded; disables the behaviour.</summary>
    public virtual void OnSceneInit() => Enabled = false;

    /// <summary>The player entered the scene; enables the behaviour.</summary>
    public virtual void OnSceneEnter() => Enabled = true;

    /// <summary>The scene has finished turning off; disables the behaviour.</summary>
    public virtual void OnSceneExit() => Enabled = false;
}

/// <summary>The scene hooks for components that derive from another base.</summary>
public interface ISceneBehaviour
{
    /// <summary>The scene has loaded.</summary>
    void OnSceneInit();

    /// <summary>The player entered the scene.</summary>
    void OnSceneEnter();

    /// <summary>The scene has finished turning off.</summary>
    void OnSceneExit();
}
