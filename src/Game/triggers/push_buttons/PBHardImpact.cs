using Brassholm.Engine;
using Brassholm.Framework;
using Math = Brassholm.Framework.FastMath.Math;

namespace Brassholm.Triggers;

/// <summary>
/// Pushes when a collision begins whose relative speed in the plane reaches <see cref="limitSpeed"/>. The speed is
/// the game's fast square root, which reads a little low: a hit at (3, 4) measures about 4.992.
/// </summary>
public class PBHardImpact : PBTrigger
{
    /// <summary>The least relative speed that pushes; 0 pushes on every collision.</summary>
    public float limitSpeed;

    protected override void OnContactBegin(ContactReport report)
    {
        var v = report.RelativeVelocity;
        if (Math.Frsqrte((v.X * v.X) + (v.Y * v.Y)) >= limitSpeed)
        {
            PushButton();
        }
    }
}
