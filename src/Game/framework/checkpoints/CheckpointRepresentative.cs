using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>A second trigger for a checkpoint, placed elsewhere.</summary>
public sealed class CheckpointRepresentative : Behavior
{
    /// <summary>The checkpoint this trigger stands for.</summary>
    public Checkpoint? checkpoint;

    protected override void OnTriggerEnter(TriggerReport report)
    {
        var player = report.OtherEntity.Get<IPlayerPort>() ?? report.OtherBodyEntity?.Get<IPlayerPort>();
        if (player is not null && checkpoint.Exists())
        {
            checkpoint!.CheckCheckpoint(player);
        }
    }
}
