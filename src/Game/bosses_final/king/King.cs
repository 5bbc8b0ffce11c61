using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.BossesFinal;

/// <summary>The King: teleports in when the crown's phase ends, deflects the staff from the front and attacks in a loop.</summary>
public partial class King : KingBossElement
{
    /// <summary>Where the staff beam touches the King's front detector.</summary>
    [NotSerialized]
    public Vector3 currentImpactPosition;

    /// <summary>Comes in at the throne's place when the crown's phase has ended.</summary>
    public void TeleportIn()
    {
    }

    /// <summary>Development shortcut: teleports in and dies at once.</summary>
    public void QuickDeath()
    {
    }

    /// <summary>A staff hand has entered one of his detectors.</summary>
    public void HitByStaff(bool fromBack, Vector3 impactPosition, Charge charge)
    {
        currentImpactPosition = impactPosition;
    }

    /// <summary>The beam has left his front detector.</summary>
    public void StopDeflecting()
    {
    }
}
