using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Autotiling;

/// <summary>
/// A static tile-built level piece: a strip of square tiles one unit thick whose size is its object's scale. It links
/// to up to twelve neighbours, records where air lies around it, and builds its mesh and collision box while levels
/// are edited; in play it switches itself off and shows what its scene stored.
/// </summary>
[Brassholm.Framework.InlineEnum(
    "connectionDirection",
    "i_left", "i_left_up", "i_left_down", "i_right", "i_right_up", "i_right_down",
    "i_up", "i_up_left", "i_up_right", "i_down", "i_down_left", "i_down_right")]
public partial class Autotile : AutotileBase
{
    public AutotileConnections connections = new();
    public BoxShape? boxCollider;

    /// <summary>Inset of the collision box, in world units.</summary>
    public float boxColliderMargin;

    public bool useBoxColliderMarginLeft = true;
    public bool useBoxColliderMarginRight = true;
    public bool useBoxColliderMarginTop = true;
    public bool useBoxColliderMarginBottom = true;

    [NotSerialized]
    public AirInfoState? previewAirInfo;

    public Autotile? leftScreen, rightScreen, bottomScreen, topScreen;

    public AirInfo _airInfo = new(true, true, true, true, true, true, true, true);
    public AirInfoState applied_air_info = new(true, true, true, true, true, true, true, true);
    public float applied_box_collider_margin;
    public bool applied_use_box_collider_margins_left = true;
    public bool applied_use_box_collider_margins_right = true;
    public bool applied_use_box_collider_margins_bottom = true;
    public bool applied_use_box_collider_margins_top = true;
    public UVMarginMode applied_margin_mode;

    /// <summary>End slots from which middle links came.</summary>
    [NotSerialized]
    public List<int> favoredConnections = [];

    public bool conforming;
    public bool airPropagationStarter;
    public bool conformingToAir;

    [NotSerialized]
    public bool workingOnConnections;

    /// <summary>Orders integers from the largest to the smallest.</summary>
    public sealed class Descending : IComparer<int>
    {
        public int Compare(int x, int y) => y.CompareTo(x);
    }

    /// <summary>The air around the piece, as a snapshot; writing it takes a copy.</summary>
    [NotSerialized]
    public AirInfoState airInfo
    {
        get => new(_airInfo);
        set => _airInfo = new AirInfo(value);
    }

    /// <summary>A piece with links in both end cells of one long side cannot become a single square.</summary>
    public bool CanScaleHorizontalyToCentric() => !(Has(7) && Has(8)) && !(Has(10) && Has(11));

    public bool CanScaleVerticalyToCentric() => !(Has(1) && Has(2)) && !(Has(4) && Has(5));

    public bool CanScaleToCentric() => CornersNeeded() != 0 && tileMode switch
    {
        TileMode.Horizontal => CanScaleHorizontalyToCentric(),
        TileMode.Vertical => CanScaleVerticalyToCentric(),
        TileMode.Centric => true,
        _ => false,
    };

    /// <summary>Gives the piece a fresh mesh of its own, takes its object's collision box and lays it out as a single square.</summary>
    public void Reset()
    {
        if (localRenderer is { } renderer)
        {
            renderer.SharedMesh = null;
            renderer.Mesh.Name = Entity.Name;
        }

        unsavedMesh = true;
        boxCollider = Entity.Get<BoxShape>();
        ApplyCentric();
    }

    // Static pieces do their work while levels are edited; the scene stores what they built.
    protected override void OnWake()
    {
        connections.Resolve(this);
        Enabled = false;
    }

    // A link whose piece does not point back is dropped; a link to a piece that is gone stays as it is.
    protected override void OnStart()
    {
        for (var i = 0; i < numConnectionDirections; i++)
        {
            if (connections[i] is { IsAlive: true } other && other.connections[connections.Reverse(i)] != this)
            {
                connections[i] = null;
                connections.SetReverse(i, -1);
                dirty = true;
            }
        }
    }

    // While editing, the neighbours forget the piece; only the piece's own mesh copy goes, never a stored mesh.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (World.Platform.IsEditor && !workingOnConnections)
        {
            workingOnConnections = true;
            for (var i = 0; i < numConnectionDirections; i++)
            {
                if (connections[i] is { IsAlive: true } other)
                {
                    other.connections[connections.Reverse(i)] = null;
                    other.connections.SetReverse(connections.Reverse(i), -1);
                    other.Refresh();
                }
            }

            workingOnConnections = false;
        }

        if (localRenderer is { IsAlive: true, HasOwnMesh: true } renderer)
        {
            renderer.SharedMesh = renderer.SharedMesh;
        }
    }

    private bool Has(int i) => connections[i] is { IsAlive: true };
}
