/*
 * Decides when a static piece is laid out again and how long it may be, and passes changes of
 * length on to linked pieces. Refresh compares settings with their applied copies and raises
 * dirty, while ApplyScale turns the scale into tile counts, picks a layout and records what it
 * applied. A piece pulled by a neighbour goes through ConformToConnection, which stretches it with
 * ScaleCToPos, moves it and calls PushNeighbours, which does the same to further pieces. The
 * conforming flag ends that recursion.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Autotiling;

/// <summary>The refresh, whole tile counts, suggested sizes and the snapping of a static piece to its neighbours.</summary>
public partial class Autotile
{
    /// <summary>
    /// Only a renderer that exists and is disabled skips the checks; a missing one does not. The
    /// margin checks merely raise dirty, and the new layout comes from ApplyScale.
    /// </summary>
    public override void Refresh()
    {
        if (localRenderer is not { Enabled: false })
        {
            if (!boxCollider.Exists())
            {
                boxCollider = Entity.Get<BoxShape>();
            }

            ApplyAirInfo();
            ApplyBoxColliderMargin();
            ApplyMarginMode();
        }

        base.Refresh();
    }

    /// <summary>
    /// The applied copies are updated together with dirty, so one change raises it once. The box
    /// itself is refitted by the layout that ApplyScale then runs.
    /// </summary>
    public void ApplyBoxColliderMargin()
    {
        if (boxColliderMargin != applied_box_collider_margin
            || useBoxColliderMarginLeft != applied_use_box_collider_margins_left
            || useBoxColliderMarginRight != applied_use_box_collider_margins_right
            || useBoxColliderMarginBottom != applied_use_box_collider_margins_bottom
            || useBoxColliderMarginTop != applied_use_box_collider_margins_top)
        {
            applied_box_collider_margin = boxColliderMargin;
            applied_use_box_collider_margins_left = useBoxColliderMarginLeft;
            applied_use_box_collider_margins_right = useBoxColliderMarginRight;
            applied_use_box_collider_margins_bottom = useBoxColliderMarginBottom;
            applied_use_box_collider_margins_top = useBoxColliderMarginTop;
            dirty = true;
        }
    }

    /// <summary>
    /// The margin mode belongs to the set, so a change there reaches each piece by this comparison.
    /// Without a set nothing is compared.
    /// </summary>
    public void ApplyMarginMode()
    {
        if (Set() is { } set && set.uvMarginMode != applied_margin_mode)
        {
            applied_margin_mode = set.uvMarginMode;
            dirty = true;
        }
    }

    public override void ApplyScale()
    {
        var scale = Entity.LocalScale;
        // Rounds to the nearest whole count, a half going to the even number, so 2.5 gives 2; tiny
        // or negative scales count as 1.
        var w = Math.Max(1, (int)Math.Round(scale.X));
        var h = Math.Max(1, (int)Math.Round(scale.Y));
        int dimX = w, dimY = h;
        if (squeezeMode == SqueezeMode.Clip)
        {
            // Clip cuts faces instead of stretching them, so it needs a slot for a partial unit:
            // 2.4 counts as 3. Up to 2, rounding stands unless an end on this axis is linked, so
            // 1.4 is 1 when free and 2 when linked. A linked scale of 0 or less can give a count
            // below 1, which the tests below allow for.
            if ((secondaryTileMode == TileMode.Horizontal && (Has(i_left) || Has(i_right))) || scale.X > 2)
            {
                dimX = (int)MathF.Ceiling(scale.X);
            }

            if ((secondaryTileMode == TileMode.Vertical && (Has(i_up) || Has(i_down))) || scale.Y > 2)
            {
                dimY = (int)MathF.Ceiling(scale.Y);
            }
        }

        // The full choice of layout is made only when a whole count changed or dirty was raised.
        // Storing the scale here makes the comparison further down return at once, so the piece is
        // not laid out twice.
        if ((dimX >= 1 && dimX != applied_discrete_width) || (dimY >= 1 && dimY != applied_discrete_height) || dirty)
        {
            dirty = false;
            applied_discrete_width = dimX;
            applied_discrete_height = dimY;
            unsaved = true;
            applied_scale = scale;
            applied_non_serialized_scale = scale;
            if (IsNoneTile())
            {
                ApplyNone();
            }
            else if (dimX == 1 && dimY == 1)
            {
                // A single square that may not be centric, such as one held by its links, stays a
                // strip along its present axis.
                if (CanScaleToCentric())
                {
                    ApplyCentric();
                }
                else if (tileMode == TileMode.Vertical)
                {
                    ApplyVertical(1);
                }
                else if (tileMode == TileMode.Horizontal)
                {
                    ApplyHorizontal(1);
                }
            }
            else if (dimX == 1)
            {
                ApplyVertical(dimY);
            }
            else if (dimY == 1)
            {
                ApplyHorizontal(dimX);
            }
        }

        // From here on the counts are unchanged but the exact scale is not. A strip must still be
        // redone, as its slices depend on the true length: under Clip, 3.2 and 3.7 both count as 4
        // but cut the last face differently.
        if (dimX < 1 || dimY < 1 || (scale == applied_scale && scale == applied_non_serialized_scale))
        {
            return;
        }

        unsaved = true;
        if (!IsNoneTile())
        {
            if (dimY >= 2 && dimX == 1)
            {
                ApplyVertical(dimY);
            }
            else if (dimY == 1 && dimX >= 2)
            {
                ApplyHorizontal(dimX);
            }
            else if (squeezeMode == SqueezeMode.Scale)
            {
                return;
            }
            else
            {
                ApplyClipCentric();
            }
        }

        applied_scale = scale;
        applied_non_serialized_scale = scale;
    }

    /// <summary>
    /// Gives the nearest allowed scale without applying it. Along the axis the length is adjusted;
    /// across it the piece is set to 1.
    /// </summary>
    public override Vector3 SuggestScales()
    {
        var scale = Entity.LocalScale;
        var s = secondaryTileMode switch
        {
            TileMode.Horizontal => scale.X,
            TileMode.Vertical => scale.Y,
            _ => 0f,
        };
        float b;
        if ((secondaryTileMode == TileMode.Horizontal && (Has(i_left) || Has(i_right)))
            || (secondaryTileMode == TileMode.Vertical && (Has(i_up) || Has(i_down))))
        {
            // A linked strip keeps its fractional length so that it can meet its neighbour, but is
            // held to the room its corners need and to at least 0.1.
            b = MathF.Max(0.1f, MathF.Max(CornersNeeded(), s));
        }
        else
        {
            var c = (int)MathF.Round(s);
            // For a free strip 1.4 becomes 1 if it can be centric, else 2, and 1.6 becomes 2. A
            // length of 2.4 becomes 2 under Scale and stays 2.4 under Clip.
            b = c <= 1 && CanScaleToCentric() ? 1 : (squeezeMode == SqueezeMode.Scale && c == 2) || s < 2 ? 2 : s;
        }

        return secondaryTileMode switch
        {
            TileMode.Horizontal => new Vector3(b, 1, 1),
            TileMode.Vertical => new Vector3(1, b, 1),
            _ => tileMode == TileMode.Centric ? Vector3.One : scale,
        };
    }

    /// <summary>Writes the world bounds of the pieces' collision areas: min x, max x, min y, max y.</summary>
    public static void WrappingLimitsXY(IEnumerable<Autotile> tiles, float[] result)
    {
        // The extremes start reversed so that the first piece replaces them. With no pieces they
        // are written as they stand, each minimum above its maximum.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = -float.MaxValue, maxY = -float.MaxValue;
        foreach (var t in tiles)
        {
            var (m, sx, sy, o) = (t.boxColliderMargin, t.Entity.LocalScale.X, t.Entity.LocalScale.Y, t.offset);
            // The margin is divided by the scale to give local units, as in AdjustBoxCollider.
            // Each side supplies one coordinate from its midpoint, which bounds the area of a
            // piece that is neither rotated nor mirrored.
            var left = t.Entity.TransformPoint(o + new Vector3(t.useBoxColliderMarginLeft ? (m / sx) - 0.5f : -0.5f, 0, 0));
            var right = t.Entity.TransformPoint(o + new Vector3(t.useBoxColliderMarginRight ? 0.5f - (m / sx) : 0.5f, 0, 0));
            var bottom = t.Entity.TransformPoint(o + new Vector3(0, t.useBoxColliderMarginBottom ? (m / sy) - 0.5f : -0.5f, 0));
            var top = t.Entity.TransformPoint(o + new Vector3(0, t.useBoxColliderMarginTop ? 0.5f - (m / sy) : 0.5f, 0));
            (minX, maxX, minY, maxY) = (MathF.Min(minX, left.X), MathF.Max(maxX, right.X), MathF.Min(minY, bottom.Y), MathF.Max(maxY, top.Y));
        }

        (result[0], result[1], result[2], result[3]) = (minX, maxX, minY, maxY);
    }

    /// <summary>The anchor at the far end from a link.</summary>
    public static OffsetMode OppositeOffset(int c_index) =>
        Contains(IndexSet.left_wing, c_index) ? OffsetMode.Right
        : Contains(IndexSet.right_wing, c_index) ? OffsetMode.Left
        : Contains(IndexSet.up_wing, c_index) ? OffsetMode.Bottom : OffsetMode.Top;

    /// <summary>Stretches the piece along its axis so that link <paramref name="c_index"/> reaches the point, its anchor held.</summary>
    public void ScaleCToPos(int c_index, Vector3 worldPosition)
    {
        var v = Entity.InverseTransformPoint(worldPosition);
        var lc = LocalConnectionPosition(c_index);
        var a = secondaryTileMode;
        var om = offsetMode;
        // A link at the anchored end does not move when the piece stretches, so no length could
        // bring it to the point.
        if ((a == TileMode.Horizontal && ((om == OffsetMode.Left && Contains(IndexSet.left_wing, c_index)) || (om == OffsetMode.Right && Contains(IndexSet.right_wing, c_index))))
            || (a == TileMode.Vertical && ((om == OffsetMode.Bottom && Contains(IndexSet.down_wing, c_index)) || (om == OffsetMode.Top && Contains(IndexSet.up_wing, c_index)))))
        {
            return;
        }

        var scale = Entity.LocalScale;
        if (a == TileMode.Horizontal)
        {
            // The edge on the point's side, measured from the local origin. An offset of 0.5 puts
            // it at 1 for a point on the right and at 0 for one on the left, which is why zero is
            // handled apart.
            var l = (v.X >= 0 ? 0.5f : -0.5f) + offset.X;
            // The signed new length. With scale 2, offset 0.5, the link at 1 and the point at
            // local 1.5, this is (1.5 + 1 - 1) * 2 / 1 = 3.
            var q = l != 0 ? (v.X + l - lc.X) * scale.X / MathF.Abs(l) : (v.X - lc.X) * scale.X;
            // True when the point lies on the side away from the link's own wing. The middle links
            // i_down and i_up have no wing of their own here, so the favoured diagonal on that
            // side decides.
            var mirrored = q < 0
                ? Contains(IndexSet.right_wing, c_index) || (c_index == i_down && !favoredConnections.Contains(i_down_left)) || (c_index == i_up && !favoredConnections.Contains(i_up_left))
                : Contains(IndexSet.left_wing, c_index) || (c_index == i_down && !favoredConnections.Contains(i_down_right)) || (c_index == i_up && !favoredConnections.Contains(i_up_right));
            Entity.LocalScale = scale with { X = mirrored ? -MathF.Abs(q) : MathF.Abs(q) };
        }
        else if (a == TileMode.Vertical)
        {
            var l = (v.Y >= 0 ? 0.5f : -0.5f) + offset.Y;
            var q = l != 0 ? (v.Y + l - lc.Y) * scale.Y / MathF.Abs(l) : (v.Y - lc.Y) * scale.Y;
            var mirrored = q < 0
                ? Contains(IndexSet.up_wing, c_index) || (c_index == i_left && !favoredConnections.Contains(i_left_down)) || (c_index == i_right && !favoredConnections.Contains(i_right_down))
                : Contains(IndexSet.down_wing, c_index) || (c_index == i_left && !favoredConnections.Contains(i_left_up)) || (c_index == i_right && !favoredConnections.Contains(i_right_up));
            Entity.LocalScale = scale with { Y = mirrored ? -MathF.Abs(q) : MathF.Abs(q) };
        }

        // A mirrored length is negative and does not survive this step: SuggestScales turns it
        // into the shortest length it allows, so the piece shrinks instead of flipping.
        Entity.LocalScale = SuggestScales();
    }

    /// <summary>Follows a neighbour whose link point is <paramref name="position"/>: re-anchored at the far end, stretched, moved, then pushes its own neighbours.</summary>
    public void ConformToConnection(int c_index, Vector3 position)
    {
        // The anchor is only borrowed for the stretch and is put back at the end, followed by
        // another Rebuild.
        var kept = offsetMode;
        offsetMode = OppositeOffset(c_index);
        ScaleCToPos(c_index, position);
        Rebuild();
        // The move follows the stretch and Rebuild because a limited length may leave the link
        // short of the point. Neighbours are pushed only after it, so they get the final link
        // positions.
        MoveCToPos(GetMovedConnection(c_index), position);
        PushNeighbours();
        offsetMode = kept;
        Rebuild();
    }

    /// <summary>Makes every linked piece not already pushing in this chain follow this one.</summary>
    public void PushNeighbours()
    {
        // A piece already pushing is further up the same chain, and entering it again would send
        // linked pieces round in circles.
        if (conforming)
        {
            return;
        }

        conforming = true;
        try
        {
            for (var i = 0; i < numConnectionDirections; i++)
            {
                if (connections[i] is { IsAlive: true, conforming: false } other)
                {
                    // The neighbour is addressed by its own end of the link, hence the reversed
                    // index. The position is read anew for each link, as an earlier neighbour's
                    // chain runs to its end before the next starts.
                    other.ConformToConnection(connections.Reverse(i), ConnectionPosition(this, i, 0));
                }
            }
        }
        finally
        {
            // Cleared even when a neighbour throws, since a flag left set would shut this piece
            // out of later pushes.
            conforming = false;
        }
    }
}
