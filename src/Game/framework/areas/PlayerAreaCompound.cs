using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>An area made of the player areas below its object, reporting for their union.</summary>
public abstract class PlayerAreaCompound : PlayerArea
{
    /// <summary>The child areas; preset ones first, then those found when the compound wakes.</summary>
    public BasicPlayerArea[] childAreas = [];

    /// <summary>True while any child holds a player, as far as the children have reported.</summary>
    [NotSerialized]
    public bool hasPlayers;

    /// <summary>The travellers inside the union, each once.</summary>
    public readonly List<Traveler> travelers = [];

    /// <summary>The wake-up step: collects the player areas on the compound's object and its active descendants.</summary>
    protected override void OnWake() => childAreas = AreaGeometry.PopulateChildAreas(Entity, childAreas);

    /// <summary>Claims every child area, replacing the compound a child found itself.</summary>
    protected override void OnStart()
    {
        foreach (var area in childAreas)
        {
            if (area.Exists())
            {
                area.areaCompound = this;
            }
        }
    }

    /// <summary>True when no child area holds a player.</summary>
    public bool NoPlayers()
    {
        foreach (var area in childAreas)
        {
            if (area.Exists() && area.players.Count > 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when no child area holds the traveller.</summary>
    public bool TravelerNotInChildAreas(Traveler traveler)
    {
        foreach (var area in childAreas)
        {
            if (area.Exists() && area.travelers.Contains(traveler))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A child area got a player.</summary>
    public void OnChildPlayerEnter(ITrackedSubject player)
    {
        if (!hasPlayers)
        {
            OnFirstPlayerEnter();
            hasPlayers = true;
        }
    }

    /// <summary>A child area lost a player that left it.</summary>
    public void OnChildPlayerEscaped(ITrackedSubject player) => ChildPlayerGone(dead: false);

    /// <summary>A child area lost a player that no longer exists.</summary>
    public void OnChildPlayerDead(ITrackedSubject player) => ChildPlayerGone(dead: true);

    /// <summary>A traveller entered a child area.</summary>
    public void OnChildTravelerEnter(Traveler traveler) => AdmitTraveler(travelers, traveler);

    /// <summary>A traveller left a child area.</summary>
    public void OnChildTravelerExit(Traveler traveler)
    {
        if (TravelerNotInChildAreas(traveler))
        {
            travelers.Remove(traveler);
        }
    }

    private void ChildPlayerGone(bool dead)
    {
        if (NoPlayers())
        {
            TellLastPlayerGone(dead);
            hasPlayers = false;
        }
    }
}
