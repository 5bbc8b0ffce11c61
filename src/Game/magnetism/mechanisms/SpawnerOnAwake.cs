namespace Brassholm.Magnetism;

/// <summary>A spawner that also starts every time it is enabled.</summary>
public class SpawnerOnAwake : Spawner
{
    protected override void OnEnable() => SpawnerStart();
}
