using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// The union of its child <see cref="BasicGenericTriggerArea{T}"/>s of the same type: a component is inside while any
/// child contains it. The compound decides from its children's contents, so it stays silent while another child still
/// holds a component.
/// </summary>
public abstract partial class GenericTriggerAreaCompound<T> : GenericTriggerArea<T>, IAreaUnion<T>
    where T : Component
{
    /// <summary>The child areas: preset ones first, then those found below the compound when it wakes.</summary>
    public BasicGenericTriggerArea<T>[] childAreas = [];

    /// <summary>True from the first child entry until every child is empty after an escape or death.</summary>
    [NotSerialized]
    public bool hasSuspects;

    /// <summary>The components inside the union, each once.</summary>
    public readonly List<T> suspects = [];

    /// <summary>True when every child area is empty.</summary>
    public bool NoSuspects() => AreaUnion.NoSuspects(childAreas);

    /// <summary>True when no child area contains the component.</summary>
    public bool NoChildrenContains(T component) => AreaUnion.NoChildrenContains(childAreas, component);

    /// <summary>A child area got the component.</summary>
    public void OnChildEnter(T component) => AreaUnion.ChildEnter(this, suspects, ref hasSuspects, component);

    /// <summary>A child area lost the component, which left it.</summary>
    public void OnChildEscaped(T component) => AreaUnion.ChildLeft(this, childAreas, suspects, ref hasSuspects, component, dead: false);

    /// <summary>A child area lost the component, which stopped existing.</summary>
    public void OnChildDead(T component) => AreaUnion.ChildLeft(this, childAreas, suspects, ref hasSuspects, component, dead: true);

    /// <summary>The wake-up step: collects the child areas of the same type on the compound's object and below.</summary>
    protected override void OnWake() => childAreas = AreaGeometry.PopulateChildAreas(Entity, childAreas);
}
