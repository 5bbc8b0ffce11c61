using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>Enables one behaviour while a player is inside; a player destroyed inside leaves it enabled.</summary>
public class ToggleArea : BasicGenericTriggerArea<Player>
{
    /// <summary>The behaviour switched.</summary>
    public Behavior? target;

    /// <inheritdoc/>
    public override void OnEnter(Player component) => Switch(true);

    /// <inheritdoc/>
    public override void OnEscape(Player component) => Switch(false);

    protected override void OnWake()
    {
        base.OnWake();
        Switch(false);
    }

    private void Switch(bool on)
    {
        if (target.Exists())
        {
            target!.Enabled = on;
        }
    }
}
