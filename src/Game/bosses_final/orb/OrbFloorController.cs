using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.BossesFinal;

/// <summary>The orb arena's breakable floor: whole until the guardian's last life, then thrown apart.</summary>
public class OrbFloorController : Behavior
{
    /// <summary>The intact floor.</summary>
    public Entity? mainFloorObject;

    /// <summary>The broken floor's pieces.</summary>
    public PhysicsBody[] pieces = [];

    /// <summary>Centre of the explosion that breaks the floor.</summary>
    public Entity? explosiveForcePoint;

    /// <summary>Strength of that explosion.</summary>
    public float explosiveForceMagnitude;

    /// <summary>Radius of that explosion.</summary>
    public float explosiveForceRadius;

    /// <summary>World position of each piece when it woke.</summary>
    [NotSerialized]
    public List<Vector3> originalPosition = [];

    /// <summary>World rotation of each piece when it woke.</summary>
    [NotSerialized]
    public List<Quaternion> originalRotation = [];

    /// <summary>The arena's floor: the one that woke last, until it is destroyed.</summary>
    public static OrbFloorController? controller => SingleInstance<OrbFloorController>.Instance;

    /// <summary>The floor breaks.</summary>
    public void OpenFloor()
    {
        if (mainFloorObject.Exists())
        {
            mainFloorObject!.SetActive(false);
        }

        var centre = explosiveForcePoint.Exists() ? explosiveForcePoint!.Position : Entity.Position;
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (!piece.Exists())
            {
                continue;
            }

            piece.Kind = BodyKind.Dynamic;
            piece.UseGravity = true;
            piece.AddExplosionForce(explosiveForceMagnitude, new Vector2(centre.X, centre.Y), explosiveForceRadius);
            piece.AddTorque((World.Random.Value() * -90) + 45);
        }
    }

    /// <summary>The floor whole again, its pieces back in place.</summary>
    public void ResetFloor()
    {
        if (mainFloorObject.Exists())
        {
            mainFloorObject!.SetActive(true);
        }

        for (var i = 0; i < pieces.Length && i < originalPosition.Count; i++)
        {
            if (pieces[i].Exists())
            {
                pieces[i].Kind = BodyKind.Kinematic;
                pieces[i].UseGravity = false;
                pieces[i].Entity.SetPositionAndRotation(originalPosition[i], originalRotation[i]);
            }
        }
    }

    protected override void OnWake()
    {
        SingleInstance<OrbFloorController>.Set(this);
        originalPosition.Clear();
        originalRotation.Clear();
        for (var i = 0; i < pieces.Length; i++)
        {
            originalPosition.Add(pieces[i].Exists() ? pieces[i].Entity.Position : default);
            originalRotation.Add(pieces[i].Exists() ? pieces[i].Entity.Rotation : Quaternion.Identity);
        }
    }

    protected override void OnDestroy() => SingleInstance<OrbFloorController>.Release(this);
}
