using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>Closes a lid behind the player the first time the player enters the trigger, once per scene load.</summary>
public class CloseLid : Behavior
{
    /// <summary>The lid; its clip player holds the clip "lidClose1".</summary>
    public Entity? lid;

    /// <summary>Armed until the player first enters.</summary>
    [NotSerialized]
    public bool triggerEnabled;

    protected override void OnWake() => triggerEnabled = true;

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (!triggerEnabled || report.OtherEntity.Get<IPlayerPort>() is null)
        {
            return;
        }

        triggerEnabled = false;
        if (lid.Exists() && lid!.Get<PropertyClipPlayer>() is { } player && player.Has("lidClose1"))
        {
            player.Play("lidClose1");
        }
    }
}
