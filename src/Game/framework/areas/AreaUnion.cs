using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>What a compound asks of its child areas.</summary>
internal interface IAreaContents
{
    bool IsEmpty();
}

/// <summary>What a compound asks of its child areas about one component.</summary>
internal interface IAreaContents<in T> : IAreaContents
    where T : Component
{
    bool Contains(T component);
}

/// <summary>What a child area tells its compound.</summary>
internal interface IAreaUnion<in T>
    where T : Component
{
    void OnChildEnter(T component);

    void OnChildEscaped(T component);

    void OnChildDead(T component);
}

/// <summary>
/// The union bookkeeping both kinds of compound share: a component is inside while any child area contains it, and
/// the compound decides from its children's contents, so it stays silent while another child still holds one.
/// </summary>
internal static class AreaUnion
{
    /// <summary>True when every child area is empty.</summary>
    public static bool NoSuspects<TArea>(TArea[] childAreas)
        where TArea : Component, IAreaContents
    {
        foreach (var area in childAreas)
        {
            if (area.Exists() && !area.IsEmpty())
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when no child area contains the component.</summary>
    public static bool NoChildrenContains<T, TArea>(TArea[] childAreas, T component)
        where T : Component
        where TArea : Component, IAreaContents<T>
    {
        foreach (var area in childAreas)
        {
            if (area.Exists() && area.Contains(component))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A child area got the component.</summary>
    public static void ChildEnter<T>(TriggerAreaNotifications<T> compound, List<T> suspects, ref bool hasSuspects, T component)
        where T : Component
    {
        if (!suspects.Contains(component))
        {
            suspects.Add(component);
            compound.OnEnter(component);
        }

        if (!hasSuspects)
        {
            compound.OnFirstEnter();
            hasSuspects = true;
        }
    }

    /// <summary>A child area lost the component, which left it or, when <paramref name="dead"/>, stopped existing.</summary>
    public static void ChildLeft<T, TArea>(
        TriggerAreaNotifications<T> compound, TArea[] childAreas, List<T> suspects, ref bool hasSuspects, T component, bool dead)
        where T : Component
        where TArea : Component, IAreaContents<T>
    {
        if (!NoChildrenContains(childAreas, component))
        {
            return;
        }

        suspects.Remove(component);
        compound.TellGone(component, dead);
        if (NoSuspects(childAreas))
        {
            compound.TellLastGone(dead);
            hasSuspects = false;
        }
    }
}
