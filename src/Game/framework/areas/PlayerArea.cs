using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The notifications of an area that tracks the player and travellers.</summary>
public abstract class PlayerArea : Behavior
{
    /// <summary>The first player entered.</summary>
    public virtual void OnFirstPlayerEnter()
    {
    }

    /// <summary>The last player inside no longer exists.</summary>
    public virtual void OnLastPlayerDead()
    {
    }

    /// <summary>The last player inside left.</summary>
    public virtual void OnLastPlayerEscaped()
    {
    }

    /// <summary>A traveller entered.</summary>
    public virtual void OnTravelerEnter(Traveler traveler)
    {
    }

    /// <summary>The last player inside is gone: it no longer exists when <paramref name="dead"/>, else it left.</summary>
    internal void TellLastPlayerGone(bool dead)
    {
        if (dead)
        {
            OnLastPlayerDead();
        }
        else
        {
            OnLastPlayerEscaped();
        }
    }

    /// <summary>Adds a traveller not yet in <paramref name="travelers"/> and tells its entry; false when it was there.</summary>
    internal bool AdmitTraveler(List<Traveler> travelers, Traveler traveler)
    {
        if (travelers.Contains(traveler))
        {
            return false;
        }

        travelers.Add(traveler);
        OnTravelerEnter(traveler);
        return true;
    }
}
