using Brassholm.Engine;

namespace Brassholm.Creatures;

/// <summary>The volt walker's detection volume on a child object: what enters it is offered to the walker.</summary>
public class VoltWalkerArea : Behavior
{
    /// <summary>The walker on the parent.</summary>
    [NotSerialized]
    public VoltWalker? vv;

    protected override void OnWake()
    {
        vv = Entity.GetInParents<VoltWalker>(includeSelf: false);
        if (vv is null)
        {
            World.Log.Error($"Walker area {Entity.Path} has no VoltWalker above it", Entity);
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (vv.Exists())
        {
            vv!.Target(report.OtherEntity);
        }
    }
}
