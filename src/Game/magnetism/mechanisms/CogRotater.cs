using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>Turns decorative cogs as its object moves sideways.</summary>
public class CogRotater : Behavior
{
    /// <summary>The cogs it turns.</summary>
    public RotatedCog[] cogs = [];

    /// <summary>Its x in the last frame.</summary>
    [NotSerialized]
    public float oldXPos;

    /// <summary>Own transform.</summary>
    [NotSerialized]
    public Entity? localTrans;

    /// <summary>Turns each cog by its own rate times the sideways motion <paramref name="dx"/>.</summary>
    internal static void Turn(RotatedCog[] cogs, float dx)
    {
        for (var i = 0; i < cogs.Length; i++)
        {
            var cog = cogs[i];
            if (cog?.transform is not { IsAlive: true } transform)
            {
                continue;
            }

            var angles = transform.LocalEulerAngles;
            transform.LocalEulerAngles = new Vector3(angles.X, angles.Y, angles.Z + (dx * cog.rotationSpeed));
        }
    }

    protected override void OnWake()
    {
        localTrans = Entity;
        oldXPos = Entity.Position.X;
    }

    protected override void OnStep()
    {
        var x = localTrans!.Position.X;
        Turn(cogs, x - oldXPos);
        oldXPos = x;
    }
}

/// <summary>A cog turned by sideways motion.</summary>
public sealed class RotatedCog
{
    /// <summary>The cog.</summary>
    public Entity? transform;

    /// <summary>Degrees per world unit of sideways motion.</summary>
    public float rotationSpeed;
}
