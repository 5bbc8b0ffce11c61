using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>
/// A rectangle a <see cref="TouchController"/> tests taps against before its listeners hear them. The bounds come
/// from the button's mesh (its first four vertices) or else its box collider, widened by the padding.
/// </summary>
public class TouchButton : Behavior
{
    /// <summary>How often a button without a controller looks for one, in real seconds.</summary>
    public const float SearchInterval = 0.1f;

    /// <summary>The camera that maps the pointer into the button's world.</summary>
    public Camera? linkedCamera;

    /// <summary>Whether a tap can reach this button.</summary>
    public bool touchExclusive = true;

    /// <summary>World units added around the bounds.</summary>
    public float extraTouchPadding = 1;

    /// <summary>The controller the button registered with.</summary>
    [NotSerialized]
    public TouchController? controller;

    /// <summary>The upper right corner of the bounds relative to the button's position.</summary>
    public Vector2 _maxPointOffset;

    /// <summary>The lower left corner of the bounds relative to the button's position.</summary>
    public Vector2 _minPointOffset;

    /// <summary>The upper right corner of the touch bounds relative to the button's position.</summary>
    public Vector2 maxPointOffset => _maxPointOffset;

    /// <summary>The lower left corner of the touch bounds relative to the button's position.</summary>
    public Vector2 minPointOffset => _minPointOffset;

    protected override void OnWake()
    {
        MeasureBounds();
        Search();
    }

    /// <summary>Called when a tap lands inside the bounds; the base does nothing.</summary>
    public virtual void OnTouched()
    {
    }

    /// <summary>Whether the pixel lands inside the bounds as seen through <see cref="linkedCamera"/> (edges excluded).</summary>
    public bool Contains(Vector2 pixel)
    {
        if (!linkedCamera.Exists())
        {
            return false;
        }

        var position = new Vector2(Entity.Position.X, Entity.Position.Y);
        var world = TouchGeometry.ToWorld(linkedCamera!, Entity, pixel);
        return TouchGeometry.Inside(world, position + _minPointOffset, position + _maxPointOffset);
    }

    /// <summary>Told by its controller as it goes: forgets it and looks for the next one.</summary>
    public void OnControllerDestroyed()
    {
        controller = null;
        if (IsAlive && Entity.ActiveInHierarchy)
        {
            Search();
        }
    }

    private void MeasureBounds()
    {
        var position = Entity.Position;
        if (Entity.Get<MeshDrawable>() is { SharedMesh: not null } drawable)
        {
            var vertices = drawable.Mesh.Vertices;
            for (var i = 0; i < vertices.Length && i < 4; i++)
            {
                var vertex = Entity.TransformPoint(vertices[i]);
                if (vertex.X < position.X && vertex.Y < position.Y)
                {
                    _minPointOffset = new Vector2(vertex.X - position.X - extraTouchPadding, vertex.Y - position.Y - extraTouchPadding);
                }
                else if (vertex.X > position.X && vertex.Y > position.Y)
                {
                    _maxPointOffset = new Vector2(vertex.X - position.X + extraTouchPadding, vertex.Y - position.Y + extraTouchPadding);
                }
            }

            return;
        }

        if (Entity.Get<BoxShape>() is { } box)
        {
            var (min, max) = TouchGeometry.WorldBox(Entity, box);
            _minPointOffset = new Vector2(min.X - position.X - extraTouchPadding, min.Y - position.Y - extraTouchPadding);
            _maxPointOffset = new Vector2(max.X - position.X + extraTouchPadding, max.Y - position.Y + extraTouchPadding);
        }
    }

    private void Search()
    {
        StopRoutine(nameof(FindController));
        StartRoutine(FindController(), nameof(FindController));
    }

    private IEnumerator<Wait> FindController()
    {
        while (TouchController.controller is not { IsAlive: true })
        {
            yield return Wait.RealSeconds(SearchInterval);
        }

        controller = TouchController.controller;
        controller.AddButton(this);
    }
}
