using System;
using System.Numerics;
using Brassholm.Autotiling;
using Brassholm.Engine;

namespace Brassholm.BossesFinal;

/// <summary>A beam drawn as an animated tile piece from the component down to the first obstacle, at most 50 units.</summary>
public class OrbBeam : Behavior
{
    private const float Reach = 50;

    // Every layer but 2, 8 and 11.
    private const int LayerMask = -2309;

    /// <summary>Where the beam starts, in world space.</summary>
    [NotSerialized]
    public Vector3 origin;

    /// <summary>Where the beam ends, in world space.</summary>
    [NotSerialized]
    public Vector3 target;

    /// <summary>The tile piece drawing the beam; none before <see cref="CreateBeam"/>.</summary>
    [NotSerialized]
    public AutotileAnimation? beamInstance;

    /// <summary>Creates the beam's tile piece and places it at once.</summary>
    public void CreateBeam()
    {
        var beam = World.CreateEntity("Beam");
        beam.SetActive(false);
        var piece = beam.Add<AutotileAnimation>();
        piece.tilesetKey = "OrbBeam";
        piece.useCorner = AutotileBaseCorner.None;
        beam.SetActive(true);
        if (AutotileConfig.config?.animationSets is { } sets && sets.TryGetValue("OrbBeam", out var set) && beam.Get<Drawable>() is { } renderer)
        {
            renderer.SharedMaterial = set.material;
        }
        else
        {
            World.Log.Error("Orb beam " + Entity.Path + " finds no \"OrbBeam\" animation tile set to draw with", Entity);
        }

        piece.Reset();
        beamInstance = piece;
        Place();
    }

    /// <summary>Destroys the beam's tile piece.</summary>
    public void DestroyBeam()
    {
        if (beamInstance.Exists())
        {
            beamInstance!.Entity.Destroy();
        }

        beamInstance = null;
    }

    /// <summary>The beam's start: the component's local point (0, −0.5, 0).</summary>
    public Vector3 Origin() => Entity.TransformPoint(new Vector3(0, -0.5f, 0));

    /// <summary>Casts the beam down the component's axis; ends at the first hit or 50 units on.</summary>
    public void Raycast()
    {
        origin = Origin();
        var direction = Entity.TransformDirection(new Vector3(0, -1, 0));
        target = World.Physics.CastRay(new Vector2(origin.X, origin.Y), new Vector2(direction.X, direction.Y), Reach, out var hit, LayerMask)
            ? new Vector3(hit.Point.X, hit.Point.Y, origin.Z)
            : origin + (Reach * direction);
    }

    protected override void OnStep()
    {
        if (beamInstance.Exists())
        {
            Place();
        }
    }

    protected override void OnDestroy() => DestroyBeam();

    private void Place()
    {
        Raycast();
        var piece = beamInstance!.Entity;
        var span = target - origin;
        piece.Position = (origin + target) / 2;
        piece.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(span.Y, span.X));
        piece.LocalScale = piece.LocalScale with { X = span.Length() };
        beamInstance.Refresh();
    }
}
