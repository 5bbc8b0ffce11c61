/*
 * Tracks which players and travellers are inside the area and tells the subclass hooks and an
 * optional parent compound. A trigger report only adds to the lists; removal is the work of two
 * polling routines, one per list, which start with an entry and finish once their list is empty.
 * Each pass maps an occupant's corners into the area's local space and tests them against the
 * cached box corners. The running flags link the two halves: entry starts a routine only while its
 * flag is false.
 */
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>
/// A player area over the box collider of its object. Entry comes from the trigger report; leaving and death are
/// found by a check every 0.1 s of game time while something is tracked.
/// </summary>
public class BasicPlayerArea : PlayerArea
{
    /// <summary>The players inside, in entry order.</summary>
    [NotSerialized]
    public List<Player> players = [];

    /// <summary>The travellers inside, in entry order.</summary>
    [NotSerialized]
    public List<Traveler> travelers = [];

    /// <summary>The compound this area reports to.</summary>
    [NotSerialized]
    public PlayerAreaCompound? areaCompound;

    /// <summary>True while the player check runs.</summary>
    [NotSerialized]
    public bool runningPlayerCheck;

    /// <summary>True while the traveller check runs.</summary>
    [NotSerialized]
    public bool runningTravelerCheck;

    /// <summary>
    /// Shared by both checks and overwritten on each overlap test, so its contents hold only within
    /// one call.
    /// </summary>
    private readonly Vector2[] scratch = new Vector2[4];
    private Vector2[]? localAreaVertices;
    private RoutineHandle playerCheck;
    private RoutineHandle travelerCheck;

    /// <summary>The area's box corners in its local space, made on first use.</summary>
    public Vector2[] LocalAreaVertices
    {
        get
        {
            // The corners are computed once and kept, so a later change to the box's center or
            // size does not reach the overlap test.
            if (localAreaVertices is null)
            {
                var box = Entity.Get<BoxShape>();
                localAreaVertices = box is null ? [.. MathOfPlanes.StandardSquare] : MathOfPlanes.BoxCorners(box.center, box.size);
            }

            return localAreaVertices;
        }
    }

    protected override void OnWake()
    {
        // A compound assigned beforehand is kept; otherwise only the direct parent is searched,
        // not higher ancestors.
        if (areaCompound is null && Entity.Parent is { } parent)
        {
            areaCompound = parent.Get<PlayerAreaCompound>();
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        var other = report.OtherEntity;
        // The component may sit on the collider's own object or on the body it belongs to. The
        // list lookup below keeps a player with several colliders from being entered twice.
        var player = other.Get<Player>() ?? report.OtherBodyEntity?.Get<Player>();
        if (player is not null && !players.Contains(player))
        {
            var count = players.Count;
            players.Add(player);
            if (count == 0)
            {
                OnFirstPlayerEnter();
            }

            areaCompound?.OnChildPlayerEnter(player);
            // Read after the hooks above, since one of them may have switched the area off.
            if (!runningPlayerCheck && IsActiveAndEnabled)
            {
                playerCheck = StartRoutine(CheckPlayers());
            }
        }

        var traveler = other.Get<Traveler>() ?? report.OtherBodyEntity?.Get<Traveler>();
        if (traveler is not null && !travelers.Contains(traveler))
        {
            travelers.Add(traveler);
            OnTravelerEnter(traveler);
            areaCompound?.OnChildTravelerEnter(traveler);
            if (!runningTravelerCheck && IsActiveAndEnabled)
            {
                travelerCheck = StartRoutine(CheckTravelers());
            }
        }
    }

    protected override void OnDisable()
    {
        players.Clear();
        travelers.Clear();
        // A stopped routine cannot clear its own flag; left true, it would keep the next entry
        // from starting a check.
        runningPlayerCheck = false;
        runningTravelerCheck = false;
        StopRoutine(playerCheck);
        StopRoutine(travelerCheck);
    }

    private IEnumerator<Wait> CheckPlayers()
    {
        runningPlayerCheck = true;
        while (runningPlayerCheck)
        {
            var i = 0;
            while (i < players.Count)
            {
                var player = players[i];
                // A null entry counts as dead too.
                var dead = player is not { IsAlive: true };
                if (!dead && Overlaps(player.localTransform ?? player.Entity, player.verts))
                {
                    i++;
                    continue;
                }

                // The index stays put after a removal: with A, B, C and B gone at 1, C moves to 1
                // and is tested next.
                players.RemoveAt(i);
                if (players.Count == 0)
                {
                    // Ends the routine without another wait; the next entry starts a new one.
                    runningPlayerCheck = false;
                    if (dead)
                    {
                        OnLastPlayerDead();
                    }
                    else
                    {
                        OnLastPlayerEscaped();
                    }
                }

                if (dead)
                {
                    areaCompound?.OnChildPlayerDead(player);
                }
                else
                {
                    areaCompound?.OnChildPlayerEscaped(player);
                }
            }

            if (runningPlayerCheck)
            {
                yield return Wait.Seconds(0.1);
            }
        }
    }

    private IEnumerator<Wait> CheckTravelers()
    {
        runningTravelerCheck = true;
        while (runningTravelerCheck)
        {
            var i = 0;
            while (i < travelers.Count)
            {
                var traveler = travelers[i];
                if (traveler is { IsAlive: true } && Overlaps(traveler.localTransform ?? traveler.Entity, traveler.verts))
                {
                    i++;
                    continue;
                }

                travelers.RemoveAt(i);
                // Death and leaving are reported alike here, unlike for players.
                areaCompound?.OnChildTravelerExit(traveler);
                if (travelers.Count == 0)
                {
                    runningTravelerCheck = false;
                }
            }

            if (runningTravelerCheck)
            {
                yield return Wait.Seconds(0.1);
            }
        }
    }

    private bool Overlaps(Entity other, Vector2[] verts)
    {
        // Fewer than four corners counts as outside, so such an occupant is dropped at the next
        // check.
        if (!other.IsAlive || verts.Length < 4)
        {
            return false;
        }

        OtherToLocal.Transformed4(other, Entity, verts, scratch);
        return MathOfIntersection.HasIntersection(LocalAreaVertices, scratch);
    }
}
