using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>
/// A trigger area that pushes the receivers on its own object when a component of its named types enters: for every
/// one in <see cref="PBTriggerAreaMode.Always"/> mode, only for the first until its scene turns on again in
/// <see cref="PBTriggerAreaMode.Once"/> mode.
/// </summary>
public class PBTriggerArea : BasicTriggerArea, IPBTriggerArea
{
    /// <summary>When the area pushes.</summary>
    public PBTriggerAreaMode mode;

    /// <summary>Class names of the tracked component types, in the order they are tried.</summary>
    public List<string> _triggingTypes = [];

    /// <summary>The receivers on the area's object, in component order, collected at wake-up.</summary>
    [NotSerialized]
    public List<IPBListener> listeners = [];

    /// <summary>A <see cref="PBTriggerAreaMode.Once"/> area has pushed since its scene last turned on.</summary>
    [NotSerialized]
    public bool spent;

    /// <summary>Pushes the receivers in order.</summary>
    public void PushButton() => PBPushGuard.Forward(this, listeners);

    /// <inheritdoc />
    public override void OnEnter(Component component) => PBAreaPush.Enter(this, mode, ref spent, listeners);

    ref bool IPBTriggerArea.Spent => ref spent;

    /// <summary>
    /// The wake-up step: the receivers, the tracked types from their names, and the compound when scene data leave it
    /// unset, so that a compound above hears of the first entry too.
    /// </summary>
    protected override void OnWake()
    {
        PBPushGuard.Collect(Entity, listeners);
        triggingTypes = AreaTypeNames.Resolve(_triggingTypes, this);
        base.OnWake();
    }
}
