namespace Brassholm;

/// <summary>Switches its object off for good when its scene turns off (it is not destroyed).</summary>
public sealed class DestroyOnSceneExit : SceneBehaviour
{
    /// <inheritdoc />
    public override void OnSceneExit()
    {
        base.OnSceneExit();
        Entity.SetActive(false);
    }
}
