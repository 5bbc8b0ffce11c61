/*
 * Keeps the links between pieces in twelve slots, three to a side, where both partners hold each
 * other and the slot number that points back. Connect, Disconnect and MoveConnection change links
 * and update both ends together. The Use methods shift links between a side's middle slot and its
 * outer ones, with favoredConnections remembering the outer slot a link came from. ConnectToTiles
 * finds the side on which another piece lies, then ConnectConnectors picks the nearest pair of
 * link points, calls Connect and may move this piece. LocalConnectionPosition supplies those
 * points from offset and scale.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Autotiling;

/// <summary>Making, breaking and moving links, link points and the reach tests.</summary>
public partial class Autotile
{
    /// <summary>
    /// Slack for the reach tests, applied to local coordinates in the threshold arms and to world
    /// coordinates in the level check.
    /// </summary>
    private const float Tolerance = 0.00001f;

    /// <summary>An end is drawn as a corner unless the strip runs straight on through its middle link with nothing beside it.</summary>
    public override bool DrawsLeftCorner() => !Has(i_left) || Has(i_up_left) || Has(i_down_left);

    /// <summary>
    /// With only i_right held this is false; adding i_up_right makes it true, and so does an empty
    /// i_right. Air propagation reads these four tests to decide what a pair of flags means, so a
    /// change of links can change where air goes.
    /// </summary>
    public override bool DrawsRightCorner() => !Has(i_right) || Has(i_up_right) || Has(i_down_right);

    public override bool DrawsBottomCorner() => !Has(i_down) || Has(i_left_down) || Has(i_right_down);

    public override bool DrawsTopCorner() => !Has(i_up) || Has(i_left_up) || Has(i_right_up);

    /// <summary>Links slot <paramref name="local_index"/> with the remote's slot, breaking what either held first, and rebuilds both.</summary>
    public void Connect(int local_index, Autotile remote, int remote_index)
    {
        // Frees this slot first, because overwriting it would leave the old partner still pointing
        // here. If the two slots were already linked to each other, this clears both and the check
        // on the remote finds nothing.
        if (Has(local_index))
        {
            Disconnect(local_index);
        }

        if (remote.Has(remote_index))
        {
            remote.Disconnect(remote_index);
        }

        connections[local_index] = remote;
        connections.SetReverse(local_index, remote_index);
        remote.connections[remote_index] = this;
        remote.connections.SetReverse(remote_index, local_index);
        // Both ends and both reverse numbers are written before either rebuild, so neither piece
        // is rebuilt on a half-made link.
        Rebuild();
        remote.Rebuild();
    }

    /// <summary>Empties slot i on both sides and rebuilds the other piece.</summary>
    public void Disconnect(int i)
    {
        // Partner and reverse number are read before the slot is cleared, since they are the only
        // way to find the other end. This piece is not rebuilt here: Connect rebuilds it
        // afterwards, and ResetConnections marks it dirty.
        var other = connections[i];
        var j = connections.Reverse(i);
        connections[i] = null;
        connections.SetReverse(i, -1);
        if (other is { IsAlive: true })
        {
            other.connections[j] = null;
            other.connections.SetReverse(j, -1);
            other.Rebuild();
        }
    }

    public void ResetConnections(IReadOnlyList<int> indexes)
    {
        foreach (var i in indexes)
        {
            Disconnect(i);
        }

        // Marked once after the loop, and also when the list is empty or its slots held nothing.
        dirty = true;
    }

    public void ResetAllConnections() => ResetConnections(IndexSet.all);

    /// <summary>Moves the link in <paramref name="curr"/> to <paramref name="next"/>; a piece already in the new slot is unlinked first, on both sides.</summary>
    public void MoveConnection(int curr, int next)
    {
        // The equality test matters: moving a slot onto itself would copy the link and then clear
        // it. No rebuild or dirty mark follows a move, so that is up to the caller.
        if (!Has(curr) || curr == next)
        {
            return;
        }

        if (Has(next))
        {
            Disconnect(next);
        }

        connections[next] = connections[curr];
        connections[curr] = null;
        connections.SetReverse(next, connections.Reverse(curr));
        connections.SetReverse(curr, -1);
        // The partner still records the old slot. If i_up_left moves to i_up and the partner holds
        // the link in i_down, the partner's reverse number for i_down must become i_up, or its air
        // and disconnects would go to the wrong slot.
        connections[next]!.connections.SetReverse(connections.Reverse(next), next);
    }

    /// <summary>
    /// Moves one link to the middle slot, the first if it is held and otherwise the second, and
    /// records where it came from. When both are held the second stays where it is; a link already
    /// in the target slot is broken by MoveConnection.
    /// </summary>
    public void FavorOneMove(int first, int second, int to)
    {
        if (Has(first))
        {
            MoveConnection(first, to);
            Favor(first, second);
        }
        else if (Has(second))
        {
            MoveConnection(second, to);
            Favor(second, first);
        }
    }

    /// <summary>
    /// Gathers links into the four middle slots, the only ones for which
    /// ConformToConnectionAirChanged has Centric arms. The left slot is preferred above and below,
    /// the upper slot at the sides.
    /// </summary>
    public void UseCentricConnections()
    {
        FavorOneMove(i_up_left, i_up_right, i_up);
        FavorOneMove(i_down_left, i_down_right, i_down);
        FavorOneMove(i_left_up, i_left_down, i_left);
        FavorOneMove(i_right_up, i_right_down, i_right);
    }

    /// <summary>
    /// Undoes the gathering for the top and bottom sides, whose outer slots are the ones the
    /// Horizontal arms handle. With nothing favoured the link goes to the right-hand slot; the
    /// links at the left and right ends stay.
    /// </summary>
    public void UseHorizontalConnections()
    {
        if (Has(i_up))
        {
            MoveConnection(i_up, favoredConnections.Contains(i_up_left) ? i_up_left : i_up_right);
        }

        if (Has(i_down))
        {
            MoveConnection(i_down, favoredConnections.Contains(i_down_left) ? i_down_left : i_down_right);
        }
    }

    /// <summary>
    /// The counterpart for the left and right sides; without a favoured upper slot the link goes to
    /// the lower one.
    /// </summary>
    public void UseVerticalConnections()
    {
        if (Has(i_left))
        {
            MoveConnection(i_left, favoredConnections.Contains(i_left_up) ? i_left_up : i_left_down);
        }

        if (Has(i_right))
        {
            MoveConnection(i_right, favoredConnections.Contains(i_right_up) ? i_right_up : i_right_down);
        }
    }

    /// <summary>
    /// Translates a slot number noted before a move. An outer slot becomes the middle one if that
    /// is now held, so i_up_left gives i_up; the middle slot becomes the first held outer one, a
    /// before b. With no such link the number comes back unchanged.
    /// </summary>
    public int GetCurrentFromConnectionSeries(int c_index, int center, int a, int b)
    {
        if ((c_index == a || c_index == b) && Has(center))
        {
            return center;
        }

        if (c_index != center)
        {
            return c_index;
        }

        return Has(a) ? a : Has(b) ? b : c_index;
    }

    /// <summary>The slot in which the link of slot <paramref name="c_index"/> sits after the slot moves.</summary>
    public int GetMovedConnection(int c_index)
    {
        foreach (var face in (IReadOnlyList<int>[])[IndexSet.left_face, IndexSet.right_face, IndexSet.up_face, IndexSet.down_face])
        {
            if (Contains(face, c_index))
            {
                // Relies on the face lists having the middle slot first and the two outer slots
                // after it.
                return GetCurrentFromConnectionSeries(c_index, face[0], face[1], face[2]);
            }
        }

        return c_index;
    }

    /// <summary>The link point of slot <paramref name="c_index"/> in the piece's local coordinates; the origin outside the twelve.</summary>
    public Vector3 LocalConnectionPosition(int c_index)
    {
        var scale = Entity.LocalScale;
        // hx and hy are half a unit after scaling, expressed in local coordinates, so outer points
        // keep that distance from the ends at any length. At scale.X = 4, hx is 0.125 and
        // i_up_left sits at ox - 0.375, which is 1.5 units from the centre; at scale 1 the three
        // points of a side coincide. The scale must not be zero.
        float ox = offset.X, oy = offset.Y, hx = 0.5f / scale.X, hy = 0.5f / scale.Y;
        return c_index switch
        {
            i_left => new(ox - 0.5f, oy, 0),
            i_left_up => new(ox - 0.5f, oy + 0.5f - hy, 0),
            i_left_down => new(ox - 0.5f, oy - 0.5f + hy, 0),
            i_right => new(ox + 0.5f, oy, 0),
            i_right_up => new(ox + 0.5f, oy + 0.5f - hy, 0),
            i_right_down => new(ox + 0.5f, oy - 0.5f + hy, 0),
            i_up => new(ox, oy + 0.5f, 0),
            i_up_left => new(ox - 0.5f + hx, oy + 0.5f, 0),
            i_up_right => new(ox + 0.5f - hx, oy + 0.5f, 0),
            i_down => new(ox, oy - 0.5f, 0),
            i_down_left => new(ox - 0.5f + hx, oy - 0.5f, 0),
            i_down_right => new(ox + 0.5f - hx, oy - 0.5f, 0),
            _ => Vector3.Zero,
        };
    }

    /// <summary>The world point of a piece's link, moved outward across its side by <paramref name="skin"/> world units.</summary>
    public static Vector3 ConnectionPosition(Autotile other, int c_index, float skin)
    {
        // The cast turns a negative index such as -1 into a huge number, so one comparison rejects
        // both ends of the range.
        if ((uint)c_index >= numConnectionDirections)
        {
            return Vector3.Zero;
        }

        var p = other.LocalConnectionPosition(c_index);
        var scale = other.Entity.LocalScale;
        // The ranges depend on the slot constants being numbered side by side in the order left,
        // right, up, down. Dividing by the scale cancels the stretch of TransformPoint: a skin of
        // 0.1 at scale.X = 4 is 0.025 here.
        p += c_index switch
        {
            <= i_left_down => new Vector3(-skin / scale.X, 0, 0),
            <= i_right_down => new Vector3(skin / scale.X, 0, 0),
            <= i_up_right => new Vector3(0, skin / scale.Y, 0),
            _ => new Vector3(0, -skin / scale.Y, 0),
        };
        return other.Entity.TransformPoint(p);
    }

    /// <summary>Whether link <paramref name="c_index"/> can be brought to the point by a change of length along x, the anchor held.</summary>
    public bool ConnectionCanReachHorizontaly(int c_index, Vector3 worldPoint)
    {
        var p = Entity.InverseTransformPoint(worldPoint).X;
        var level = MathAbs(worldPoint.X - ConnectionPosition(this, c_index, 0).X) < Tolerance;
        // Arm order matters: the level arm for Left and Right must come before the arms with a
        // wildcard mode, or their remaining slots would take those thresholds. Top and Bottom fall
        // through to the wildcard arms. With Left and p = 1.6, i_up_right passes (0.1) and i_right
        // fails (-0.4). Slots that a change of length does not shift pass only if the point is
        // already level with them.
        return (offsetMode, c_index) switch
        {
            (OffsetMode.Left, i_up or i_down) => p - 0.5f > -Tolerance,
            (OffsetMode.Left, i_up_right or i_down_right) => p - 1.5f > -Tolerance,
            (OffsetMode.Left, i_right) => p - 2f > -Tolerance,
            (OffsetMode.Right, i_up or i_down) => p + 0.5f < Tolerance,
            (OffsetMode.Right, i_up_left or i_down_left) => p + 1.5f < Tolerance,
            (OffsetMode.Right, i_left) => p + 2f < Tolerance,
            (OffsetMode.Left or OffsetMode.Right, _) => level,
            (_, i_up_right or i_down_right) => p - 0.5f > -Tolerance,
            (_, i_right) => p - 1f > -Tolerance,
            (_, i_up_left or i_down_left) => p + 0.5f < Tolerance,
            (_, i_left) => p + 1f < Tolerance,
            _ => level,
        };
    }

    /// <summary>Whether link <paramref name="c_index"/> can be brought to the point by a change of length along y, the anchor held.</summary>
    public bool ConnectionCanReachVerticaly(int c_index, Vector3 worldPoint)
    {
        var p = Entity.InverseTransformPoint(worldPoint).Y;
        var level = MathAbs(worldPoint.Y - ConnectionPosition(this, c_index, 0).Y) < Tolerance;
        // Same scheme along y, where Bottom and Top hold an end and Left and Right fall through.
        // With Top and p = -1.8, i_left_down passes (-0.3) while i_down fails (0.2).
        return (offsetMode, c_index) switch
        {
            (OffsetMode.Bottom, i_left or i_right) => p - 0.5f > -Tolerance,
            (OffsetMode.Bottom, i_left_up or i_right_up) => p - 1.5f > -Tolerance,
            (OffsetMode.Bottom, i_up) => p - 2f > -Tolerance,
            (OffsetMode.Top, i_left or i_right) => p + 0.5f < Tolerance,
            (OffsetMode.Top, i_left_down or i_right_down) => p + 1.5f < Tolerance,
            (OffsetMode.Top, i_down) => p + 2f < Tolerance,
            (OffsetMode.Bottom or OffsetMode.Top, _) => level,
            (_, i_left_up or i_right_up) => p - 0.5f > -Tolerance,
            (_, i_up) => p - 1f > -Tolerance,
            (_, i_left_down or i_right_down) => p + 0.5f < Tolerance,
            (_, i_down) => p + 1f < Tolerance,
            _ => level,
        };
    }

    /// <summary>Moves the piece so that link point <paramref name="c_index"/> lands on the world point.</summary>
    public void MoveCToPos(int c_index, Vector3 worldPosition) =>
        Entity.Position += worldPosition - Entity.TransformPoint(LocalConnectionPosition(c_index));

    /// <summary>Links the nearest pair of the two slot lists (the first met on a tie), moving this piece onto it when asked.</summary>
    public void ConnectConnectors(Autotile other, IReadOnlyList<int> local_connections, IReadOnlyList<int> remote_connections, bool moveAccordingly)
    {
        var best = float.PositiveInfinity;
        int bestLocal = -1, bestRemote = -1;
        foreach (var l in local_connections)
        {
            foreach (var r in remote_connections)
            {
                var d = Vector3.DistanceSquared(ConnectionPosition(this, l, 0), ConnectionPosition(other, r, 0));
                if (d < best)
                {
                    (best, bestLocal, bestRemote) = (d, l, r);
                }
            }
        }

        // Reached with -1 when either list is empty; then nothing is linked or moved.
        if (bestLocal < 0)
        {
            return;
        }

        Connect(bestLocal, other, bestRemote);
        // Both points are worked out afresh after Connect has rebuilt the two pieces. Only this
        // piece moves; the other stays put.
        if (moveAccordingly)
        {
            MoveCToPos(bestLocal, ConnectionPosition(other, bestRemote, 0));
        }
    }

    /// <summary>
    /// Links the piece to every piece of the sequence that lies beside it, in the sequence's order; a piece beside it in
    /// no direction is skipped. Only the first piece linked moves this one.
    /// </summary>
    public void ConnectToTiles(IEnumerable<Autotile> tiles)
    {
        var first = true;
        foreach (var other in tiles)
        {
            if (other == this || !other.Exists() || Linked(other) || tileMode == TileMode.None || other.tileMode == TileMode.None)
            {
                continue;
            }

            // Recomputed for each piece, since linking the first one moves this piece. The other's
            // centre and half size are brought into local units: at scale.X 2 here and 4 there, hx
            // is 1.
            var c = Entity.InverseTransformPoint(other.OffsetPosition());
            var scale = Entity.LocalScale;
            var otherScale = other.Entity.LocalScale;
            float hx = 0.5f * otherScale.X / scale.X, hy = 0.5f * otherScale.Y / scale.Y;
            float l = c.X - hx, r = c.X + hx, b = c.Y - hy, t = c.Y + hy, ox = offset.X, oy = offset.Y;
            // True when this piece's centre lies strictly between the other's lower and upper
            // edges.
            var row = oy > b && oy < t;
            var column = ox > l && ox < r;
            var thisAlongX = tileMode is TileMode.Centric or TileMode.Horizontal;
            var otherAlongX = other.tileMode is TileMode.Centric or TileMode.Horizontal;
            var thisAlongY = tileMode is TileMode.Centric or TileMode.Vertical;
            var otherAlongY = other.tileMode is TileMode.Centric or TileMode.Vertical;
            IReadOnlyList<int> mine, theirs;
            // The other lies to the left when its right edge is short of this centre and its left
            // edge is beyond this piece's left edge, so some overlap is allowed. At scale 1 and
            // offset 0, a unit piece at x = -1 spans -1.5 to -0.5 and qualifies. A Vertical piece
            // needs no shared row, as it can be joined anywhere along its side. Sides are tried
            // left, right, up, down, and the first match counts.
            if (ox > r && ox - 0.5f > l && (row || tileMode == TileMode.Vertical))
            {
                (mine, theirs) = (thisAlongX ? IndexSet.left : IndexSet.left_stereo, otherAlongX ? IndexSet.right : IndexSet.right_stereo);
            }
            else if (ox + 0.5f < r && ox < l && (row || tileMode == TileMode.Vertical))
            {
                (mine, theirs) = (thisAlongX ? IndexSet.right : IndexSet.right_stereo, otherAlongX ? IndexSet.left : IndexSet.left_stereo);
            }
            else if (oy + 0.5f < t && oy < b && (column || tileMode == TileMode.Horizontal))
            {
                (mine, theirs) = (thisAlongY ? IndexSet.up : IndexSet.up_stereo, otherAlongY ? IndexSet.down : IndexSet.down_stereo);
            }
            else if (oy - 0.5f > b && oy > t && (column || tileMode == TileMode.Horizontal))
            {
                (mine, theirs) = (thisAlongY ? IndexSet.down : IndexSet.down_stereo, otherAlongY ? IndexSet.up : IndexSet.up_stereo);
            }
            else
            {
                continue;
            }

            // If two pieces of the sequence pick the same slot, the later one takes it, because
            // Connect breaks the earlier link.
            ConnectConnectors(other, mine, theirs, first);
            first = false;
        }
    }

    /// <summary>
    /// Looks through this piece's slots only, which is enough because links are written on both
    /// ends.
    /// </summary>
    private bool Linked(Autotile other)
    {
        for (var i = 0; i < numConnectionDirections; i++)
        {
            if (connections[i] == other)
            {
                return true;
            }
        }

        return false;
    }

    private void Favor(int kept, int dropped)
    {
        if (!favoredConnections.Contains(kept))
        {
            favoredConnections.Add(kept);
        }

        // Dropping the opposite slot keeps one favourite per side, so the Use methods need to test
        // only one of the two.
        favoredConnections.RemoveAll(i => i == dropped);
    }

    private static bool Contains(IReadOnlyList<int> set, int index)
    {
        foreach (var i in set)
        {
            if (i == index)
            {
                return true;
            }
        }

        return false;
    }

    private static float MathAbs(float x) => MathF.Abs(x);
}
