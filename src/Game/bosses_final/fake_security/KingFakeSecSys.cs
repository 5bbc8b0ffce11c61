using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.BossesFinal;

/// <summary>The fake security figure at the arena's entrance: deflects the staff once, then lets its floor fall.</summary>
public partial class KingFakeSecSys : Behavior
{
    /// <summary>Where the staff beam touches the figure's front detector.</summary>
    [NotSerialized]
    public Vector3 currentImpactPosition;

    /// <summary>A staff hand has entered its detector.</summary>
    public void HitByStaff(bool fromBack, Vector3 impactPosition, Charge charge)
    {
        currentImpactPosition = impactPosition;
    }

    /// <summary>The beam has left its detector.</summary>
    public void StopDeflecting()
    {
    }
}
