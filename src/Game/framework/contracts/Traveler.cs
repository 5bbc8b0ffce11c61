using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Marks a moving object that travels between scenes, so that player and scene areas notice it.</summary>
public partial class Traveler : Behavior, ITrackedSubject
{
    /// <summary>The corners of its collision box in its local space, taken when it wakes (lower left first, clockwise).</summary>
    public Vector2[] verts = [.. MathOfPlanes.StandardSquare];

    /// <summary>Its own transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    Vector2[] ITrackedSubject.Corners => verts;

    Entity ITrackedSubject.Frame => localTransform ?? Entity;

    protected override void OnWake()
    {
        localTransform = Entity;
        var box = Entity.Get<BoxShape>();
        verts = box is null ? [.. MathOfPlanes.StandardSquare] : MathOfPlanes.BoxCorners(box.center, box.size);
    }
}
