namespace Brassholm.Magnetism;

/// <summary>An attractor that ignores its scene: never disabled by it and never reset to its start charge when it is left.</summary>
public class IndependentAttractor : Attractor
{
    public override void OnSceneInit()
    {
    }

    public override void OnSceneEnter()
    {
    }

    public override void OnSceneExit()
    {
    }
}
