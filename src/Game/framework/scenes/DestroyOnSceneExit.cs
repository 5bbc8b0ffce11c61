namespace Brassholm.Framework;

/// <summary>Switches its object off for good when its scene turns off (it is not destroyed).</summary>
public sealed class DestroyOnSceneExit : SceneBehaviour
{
    /// <summary>Deactivates the object; the behaviour's own enabled state is left as it is.</summary>
    public override void OnSceneExit()
    {
        Entity.SetActive(false);
    }
}
