using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Audio;

/// <summary>Keeps an ambience trigger switched off while a player is inside this area.</summary>
public class AmbienceTriggerDisablerArea : BasicPlayerArea
{
    /// <summary>The trigger switched.</summary>
    public AmbienceTrigger? target;

    /// <inheritdoc/>
    public override void OnFirstPlayerEnter() => Switch(true);

    protected override void OnStart()
    {
        if (!target.Exists())
        {
            GameLog.Error(Entity.Path + ": an AmbienceTriggerDisablerArea has no target trigger", Entity);
        }
    }

    /// <inheritdoc/>
    public override void OnLastPlayerEscaped() => Switch(false);

    /// <inheritdoc/>
    public override void OnLastPlayerDead() => Switch(false);

    private void Switch(bool disabled)
    {
        if (target.Exists())
        {
            target!.disabled = disabled;
        }
    }
}
