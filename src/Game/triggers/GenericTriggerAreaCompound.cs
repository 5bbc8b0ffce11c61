using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>
/// The union of the <see cref="BasicGenericTriggerArea{T}"/> children of its object: a component counts as inside
/// while any child holds it.
/// </summary>
public abstract partial class GenericTriggerAreaCompound<T> : Behavior
    where T : Component
{
    private readonly Dictionary<T, int> holders = [];

    /// <summary>The first component entered an empty compound.</summary>
    public virtual void OnFirstEnter()
    {
    }

    /// <summary>A component entered the compound.</summary>
    public virtual void OnEnter(T component)
    {
    }

    /// <summary>A component left every child.</summary>
    public virtual void OnEscape(T component)
    {
    }

    /// <summary>A component held by the compound stopped existing.</summary>
    public virtual void OnDead()
    {
    }

    /// <summary>The last component left every child.</summary>
    public virtual void OnLastEscape()
    {
    }

    /// <summary>The last component held stopped existing.</summary>
    public virtual void OnLastDead()
    {
    }

    internal void ChildEnter(T component)
    {
        holders.TryGetValue(component, out var count);
        holders[component] = count + 1;
        if (count > 0)
        {
            return;
        }

        OnEnter(component);
        if (holders.Count == 1)
        {
            OnFirstEnter();
        }
    }

    internal void ChildEscape(T component)
    {
        if (Release(component))
        {
            OnEscape(component);
            if (holders.Count == 0)
            {
                OnLastEscape();
            }
        }
    }

    internal void ChildDead(T component)
    {
        if (Release(component))
        {
            OnDead();
            if (holders.Count == 0)
            {
                OnLastDead();
            }
        }
    }

    private bool Release(T component)
    {
        if (!holders.TryGetValue(component, out var count))
        {
            return false;
        }

        if (count > 1)
        {
            holders[component] = count - 1;
            return false;
        }

        holders.Remove(component);
        return true;
    }
}
