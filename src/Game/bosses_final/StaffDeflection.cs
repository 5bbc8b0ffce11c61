using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.BossesFinal;

/// <summary>What the King and the fake security figure share when they turn the player's staff beam back.</summary>
public static class StaffDeflection
{
    /// <summary>
    /// Stands the murder point at the deflected beam's target, made from its template under the beam's origin the first
    /// time; returns the point (nothing without a template).
    /// </summary>
    public static Entity? PlaceMurderPoint(Entity owner, Entity? point, Entity? template, Entity origin, Vector3 target)
    {
        if (!point.Exists() && template.Exists())
        {
            point = owner.World.Instantiate(template!, owner.Position, owner.Rotation, origin);
            if (point.Exists())
            {
                point!.Layer = 11;
                point.LocalScale = new Vector3(0.5f, 0.5f, 1);
            }
        }

        if (point.Exists())
        {
            point!.Position = target;
        }

        return point;
    }

    /// <summary>Turns the beam's origin point about z to an angle in degrees.</summary>
    public static void SetOriginAngle(Entity? origin, float degrees)
    {
        if (origin.Exists())
        {
            var euler = origin!.LocalEulerAngles;
            euler.Z = degrees;
            origin.LocalEulerAngles = euler;
        }
    }
}
