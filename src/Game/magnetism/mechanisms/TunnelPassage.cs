using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>What every tunnel does to a traveller it sends on: turning its facing and its velocity.</summary>
internal static class TunnelPassage
{
    /// <summary>Facing is the sign of the local x scale: 0 or more faces right.</summary>
    public static bool FacesRight(Entity traveller) => traveller.LocalScale.X >= 0;

    /// <summary>Turns the traveller by negating its local x scale when the mode asks for it.</summary>
    public static void Flip(Entity traveller, FlipMode mode)
    {
        var turn = mode switch
        {
            FlipMode.Turn => true,
            FlipMode.TurnLeft => FacesRight(traveller),
            FlipMode.TurnRight => !FacesRight(traveller),
            _ => false,
        };
        if (turn)
        {
            var scale = traveller.LocalScale;
            traveller.LocalScale = scale with { X = -scale.X };
        }
    }

    /// <summary>The same turn for a one-way passage's modes.</summary>
    public static void Flip(Entity traveller, MonoTunnelFlipMode mode) =>
        Flip(traveller, mode switch
        {
            MonoTunnelFlipMode.Turn => FlipMode.Turn,
            MonoTunnelFlipMode.TurnLeft => FlipMode.TurnLeft,
            MonoTunnelFlipMode.TurnRight => FlipMode.TurnRight,
            _ => FlipMode.Ignore,
        });

    /// <summary>
    /// Adds the force that, over one physics step, turns the body's velocity from the entry's orientation to the exit's
    /// and scales it: v' = (entry⁻¹ · exit)(v × <paramref name="speedScale"/>).
    /// </summary>
    public static void Redirect(PhysicsBody body, Quaternion entry, Quaternion exit, float speedScale)
    {
        var v = body.Velocity;
        var turned = Vector3.Transform(new Vector3(v * speedScale, 0), Quaternion.Inverse(entry) * exit);
        var change = new Vector2(turned.X, turned.Y) - v;
        body.AddForce(body.Mass * change / (float)body.World.Clock.FixedStep);
    }
}
