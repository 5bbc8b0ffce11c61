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
}
