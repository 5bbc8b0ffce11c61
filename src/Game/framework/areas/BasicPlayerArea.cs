using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// A player area over the box collider of its object, tracking the player and travellers in two lists. Entry comes
/// from the trigger report; leaving and death are found by a pass every 0.1 s of game time while something is
/// tracked, the first pass running inside the entry's own callback. Only the last player's leaving or death is
/// reported; a disable empties both lists silently.
/// </summary>
public class BasicPlayerArea : PlayerArea
{
    /// <summary>Seconds of game time between two passes.</summary>
    public const double CheckInterval = 0.1;

    /// <summary>The players inside, in entry order.</summary>
    public readonly List<ITrackedSubject> players = [];

    /// <summary>A player is inside.</summary>
    public bool holdsPlayer => players.Count > 0;

    /// <summary>The travellers inside, in entry order.</summary>
    public readonly List<Traveler> travelers = [];

    /// <summary>The compound this area reports to: its parent's, or the compound that claimed it at its start.</summary>
    [NotSerialized]
    public PlayerAreaCompound? areaCompound;

    /// <summary>True while the player check runs.</summary>
    [NotSerialized]
    public bool runningPlayerCheck;

    /// <summary>True while the traveller check runs.</summary>
    [NotSerialized]
    public bool runningTravelerCheck;

    private readonly Vector2[] scratch = new Vector2[4];
    private Vector2[]? areaVertices;
    private Entity? ownTransform;
    private RoutineHandle playerCheck;
    private RoutineHandle travelerCheck;

    /// <summary>The area's four corners in its own local space, taken from its box on first use and kept.</summary>
    public Vector2[] localAreaVertices => areaVertices ??= AreaGeometry.AreaVertices(this);

    /// <summary>The area's own transform, looked up once.</summary>
    public Entity localTransform => ownTransform ??= Entity;

    /// <summary>The wake-up step: takes the compound of the direct parent when none is set.</summary>
    [MustCallBase]
    protected override void OnWake()
    {
        if (!areaCompound.Exists() && Entity.Parent is { } parent)
        {
            areaCompound = parent.Get<PlayerAreaCompound>();
        }
    }

    /// <summary>
    /// The drawing step of an authoring tool's scene view, which subclasses may replace; with no scene view here it
    /// draws nothing.
    /// </summary>
    public virtual void DrawInSceneView()
    {
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        var other = report.OtherEntity;
        var player = other.Get<IPlayerPort>();
        if (player is not null && !players.Contains(player))
        {
            var count = players.Count;
            players.Add(player);
            if (count == 0)
            {
                OnFirstPlayerEnter();
            }

            if (areaCompound.Exists())
            {
                areaCompound!.OnChildPlayerEnter(player);
            }

            if (!runningPlayerCheck)
            {
                playerCheck = StartRoutine(CheckPlayers());
            }
        }

        var traveler = other.Get<Traveler>();
        if (traveler is not null && AdmitTraveler(travelers, traveler))
        {
            if (areaCompound.Exists())
            {
                areaCompound!.OnChildTravelerEnter(traveler);
            }

            if (!runningTravelerCheck)
            {
                travelerCheck = StartRoutine(CheckTravelers());
            }
        }
    }

    protected override void OnDisable()
    {
        players.Clear();
        travelers.Clear();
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
                var dead = !player.IsAlive;
                if (!dead && Overlaps(player))
                {
                    i++;
                    continue;
                }

                players.RemoveAt(i);
                if (players.Count == 0)
                {
                    runningPlayerCheck = false;
                    TellLastPlayerGone(dead);
                }

                if (areaCompound.Exists())
                {
                    if (dead)
                    {
                        areaCompound!.OnChildPlayerDead(player);
                    }
                    else
                    {
                        areaCompound!.OnChildPlayerEscaped(player);
                    }
                }
            }

            if (runningPlayerCheck)
            {
                yield return Wait.Seconds(CheckInterval);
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
                if (traveler.Exists() && Overlaps(traveler))
                {
                    i++;
                    continue;
                }

                travelers.RemoveAt(i);
                if (areaCompound.Exists())
                {
                    areaCompound!.OnChildTravelerExit(traveler);
                }

                if (travelers.Count == 0)
                {
                    runningTravelerCheck = false;
                }
            }

            if (runningTravelerCheck)
            {
                yield return Wait.Seconds(CheckInterval);
            }
        }
    }

    /// <summary>Whether the live player's box overlaps this area now, by its geometry rather than the entry lists.</summary>
    public bool HoldsPlayerNow() => Port<IPlayerPort>.Of(World) is { IsAlive: true } player && Overlaps(player);

    // Corners that are not four (a subclass that broke them) count as gone rather than failing every pass.
    private bool Overlaps(ITrackedSubject subject)
    {
        var frame = subject.Frame;
        var corners = subject.Corners;
        return frame.IsAlive && corners.Length >= 4 && AreaGeometry.Overlaps(localTransform, localAreaVertices, frame, corners, scratch);
    }
}
