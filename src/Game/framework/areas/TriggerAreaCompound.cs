using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// The union of its child <see cref="BasicTriggerArea"/>s: a component is inside while any child contains it. The
/// compound decides from its children's contents, so it stays silent while another child still holds a component.
/// </summary>
public abstract class TriggerAreaCompound : TriggerArea, IAreaUnion<Component>
{
    /// <summary>The child areas: preset ones first, then those found below the compound when it wakes.</summary>
    public BasicTriggerArea[] childAreas = [];

    /// <summary>True from the first child entry until every child is empty after an escape or death.</summary>
    [NotSerialized]
    public bool hasSuspects;

    /// <summary>The components inside the union, each once.</summary>
    public readonly List<Component> suspects = [];

    /// <summary>True when every child area is empty.</summary>
    public bool NoSuspects() => AreaUnion.NoSuspects(childAreas);

    /// <summary>True when no child area contains the component.</summary>
    public bool NoChildrenContains(Component component) => AreaUnion.NoChildrenContains(childAreas, component);

    /// <summary>
    /// Appends every area on the compound's object and its active descendants, in hierarchy order, to the preset ones.
    /// The children are not told: each finds the compound itself or has it from scene data.
    /// </summary>
    public void PopulateChildAreas() => childAreas = AreaGeometry.PopulateChildAreas(Entity, childAreas);

    /// <summary>A child area got the component.</summary>
    public void OnChildEnter(Component component) => AreaUnion.ChildEnter(this, suspects, ref hasSuspects, component);

    /// <summary>A child area lost the component, which left it.</summary>
    public void OnChildEscaped(Component component) => AreaUnion.ChildLeft(this, childAreas, suspects, ref hasSuspects, component, dead: false);

    /// <summary>A child area lost the component, which stopped existing.</summary>
    public void OnChildDead(Component component) => AreaUnion.ChildLeft(this, childAreas, suspects, ref hasSuspects, component, dead: true);

    /// <summary>The wake-up step: collects the child areas.</summary>
    protected override void OnWake() => PopulateChildAreas();
}
