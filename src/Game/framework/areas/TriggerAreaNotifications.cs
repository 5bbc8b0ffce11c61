using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// The notifications of an area that tracks components of type <typeparamref name="T"/> inside its box: the one set
/// both trigger-area families and their compounds give.
/// </summary>
public abstract class TriggerAreaNotifications<T> : Behavior
    where T : Component
{
    /// <summary>The first component entered an empty area; comes after its <see cref="OnEnter"/>.</summary>
    public virtual void OnFirstEnter()
    {
    }

    /// <summary>A tracked component entered.</summary>
    public virtual void OnEnter(T component)
    {
    }

    /// <summary>A tracked component left; it is still in the list while this runs.</summary>
    public virtual void OnEscape(T component)
    {
    }

    /// <summary>A tracked component stopped existing; it is still in the list while this runs.</summary>
    public virtual void OnDead()
    {
    }

    /// <summary>The last tracked component left.</summary>
    public virtual void OnLastEscape()
    {
    }

    /// <summary>The last tracked component stopped existing.</summary>
    public virtual void OnLastDead()
    {
    }

    /// <summary>A tracked component is gone: it stopped existing when <paramref name="dead"/>, else it left.</summary>
    internal void TellGone(T component, bool dead)
    {
        if (dead)
        {
            OnDead();
        }
        else
        {
            OnEscape(component);
        }
    }

    /// <summary>The last tracked component is gone: it stopped existing when <paramref name="dead"/>, else it left.</summary>
    internal void TellLastGone(bool dead)
    {
        if (dead)
        {
            OnLastDead();
        }
        else
        {
            OnLastEscape();
        }
    }
}
