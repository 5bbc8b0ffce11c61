using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>A receiver that pauses or resumes a <see cref="PBAnimationTrigger"/> on each push.</summary>
public class PBAnimationTriggerToggle : Behavior, IPBListener
{
    /// <summary>The source it pauses and resumes.</summary>
    public PBAnimationTrigger? trigger;

    /// <inheritdoc />
    public void OnPushButton()
    {
        if (trigger.Exists())
        {
            trigger!.paused = !trigger.paused;
        }
    }

    protected override void OnWake()
    {
        if (trigger.Exists() && ReferenceEquals(trigger!.Entity, Entity))
        {
            GameLog.Warning("PBAnimationTriggerToggle can not be attached to PBAnimationTrigger. Both use OnPushButton event.", Entity);
        }
    }
}
