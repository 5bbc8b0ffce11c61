using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>
/// A compound of trigger areas that pushes the receivers on its own object when a component enters the union of its
/// children; an object crossing from one child into another without leaving the union does not push again. It gives
/// its children its tracked types when it wakes.
/// </summary>
public class PBTriggerAreaCompound : TriggerAreaCompound, IPBTriggerArea
{
    /// <summary>When the compound pushes.</summary>
    public PBTriggerAreaMode mode;

    /// <summary>Class names of the component types every child tracks, in the order they are tried.</summary>
    public List<string> triggingTypes = [];

    /// <summary>The receivers on the compound's object, in component order, collected at wake-up.</summary>
    [NotSerialized]
    public List<IPBListener> listeners = [];

    /// <summary>A <see cref="PBTriggerAreaMode.Once"/> compound has pushed since its scene last turned on.</summary>
    [NotSerialized]
    public bool spent;

    /// <summary>Pushes the receivers in order.</summary>
    public void PushButton() => PBPushGuard.Forward(this, listeners);

    /// <inheritdoc />
    public override void OnEnter(Component component) => PBAreaPush.Enter(this, mode, ref spent, listeners);

    ref bool IPBTriggerArea.Spent => ref spent;

    /// <summary>The wake-up step: the child areas, the receivers, then each child's tracked types (a fresh array each).</summary>
    protected override void OnWake()
    {
        base.OnWake();
        PBPushGuard.Collect(Entity, listeners);
        foreach (var child in childAreas)
        {
            if (child.Exists())
            {
                child.triggingTypes = AreaTypeNames.Resolve(triggingTypes, this);
            }
        }
    }
}
