using Brassholm.Framework;

namespace Brassholm.Creatures;

/// <summary>Which way the beast turns at an edge.</summary>
public enum TurnDirection
{
    /// <summary>Either way.</summary>
    Any = 0,

    /// <summary>To the left.</summary>
    Left = 1,

    /// <summary>To the right.</summary>
    Right = 2,
}

/// <summary>An area at an edge of the beast's ground that turns it or stops it from crossing.</summary>
public class PredatorEdgeTrigger : BasicGenericTriggerArea<Predator>
{
    /// <summary>The way the beast turns here.</summary>
    public TurnDirection turnTowards;

    /// <summary>The beast cannot cross the edge.</summary>
    public bool intraversible;

    /// <inheritdoc/>
    public override void OnEnter(Predator component)
    {
        if (intraversible)
        {
            component.hasForcedDirection = true;
            component.forcedDirection = component.TurnDirectionToWalkDirection(turnTowards);
        }
        else
        {
            component.VoluntaryTurn(turnTowards);
        }
    }

    /// <inheritdoc/>
    public override void OnEscape(Predator component)
    {
        if (intraversible)
        {
            component.hasForcedDirection = false;
        }
        else
        {
            component.hasVoluntaryDirection = false;
        }
    }
}
