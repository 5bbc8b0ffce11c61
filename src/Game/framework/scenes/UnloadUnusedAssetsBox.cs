using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>A trigger that frees unreferenced assets when the player walks into it.</summary>
public sealed class UnloadUnusedAssetsBox : Behavior
{
    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<IPlayerPort>() is not null)
        {
            World.Resources.ReleaseUnused();
        }
    }
}
