/*
 * Keeps the eight air flags around a piece and carries a change of them along the links.
 * SetAndPropagateAirInfo stores new air, and PropagateAirInfo compares it with the earlier
 * snapshot and sends pairs of flags through the links that a change touches. The receiver's
 * ConformToConnectionAirChanged writes the pair into the flags its own mode and slot call for,
 * then propagates its own difference, so a change runs depth first from piece to piece.
 * airPropagationStarter and conformingToAir keep it from re-entering a piece, which ends it in a
 * closed ring. ApplyAirInfo turns a difference from the last applied air into the dirty mark.
 */
using Brassholm.Engine;

namespace Brassholm.Autotiling;

/// <summary>Where air lies around the piece, and how a change of it spreads through the links.</summary>
public partial class Autotile
{
    /// <summary>The air around a piece: the middle of each side and the four corner regions; true is air.</summary>
    public sealed class AirInfo
    {
        /// <summary>
        /// Plain mutable fields, so the setters further down can change two flags in place.
        /// </summary>
        public bool up, down, left, right, leftUp, rightUp, leftDown, rightDown;

        /// <summary>
        /// Leaves the flags false, so no air anywhere, whereas a parameterless AirInfoState starts
        /// with them true.
        /// </summary>
        public AirInfo()
        {
        }

        /// <summary>
        /// Arguments run left, right, down, up and then the corners, unlike the field list, which
        /// starts with up; as they are all bool, a swapped pair still compiles.
        /// </summary>
        public AirInfo(bool l, bool r, bool d, bool u, bool lu, bool ru, bool ld, bool rd) =>
            (left, right, down, up, leftUp, rightUp, leftDown, rightDown) = (l, r, d, u, lu, ru, ld, rd);

        public AirInfo(AirInfoState s)
            : this(s.left, s.right, s.down, s.up, s.leftUp, s.rightUp, s.leftDown, s.rightDown)
        {
        }

        public AirInfo(AirInfo a)
            : this(a.left, a.right, a.down, a.up, a.leftUp, a.rightUp, a.leftDown, a.rightDown)
        {
        }
    }

    /// <summary>An unchangeable snapshot of a piece's air.</summary>
    public sealed class AirInfoState
    {
        [field: Serialized]
        public bool up { get; private set; }

        [field: Serialized]
        public bool down { get; private set; }

        [field: Serialized]
        public bool left { get; private set; }

        [field: Serialized]
        public bool right { get; private set; }

        [field: Serialized]
        public bool leftUp { get; private set; }

        [field: Serialized]
        public bool rightUp { get; private set; }

        [field: Serialized]
        public bool leftDown { get; private set; }

        [field: Serialized]
        public bool rightDown { get; private set; }

        // For the document reader: a stored snapshot starts as all air and takes its fields from the document.
        public AirInfoState()
            : this(true, true, true, true, true, true, true, true)
        {
        }

        public AirInfoState(bool l, bool r, bool d, bool u, bool lu, bool ru, bool ld, bool rd) =>
            (left, right, down, up, leftUp, rightUp, leftDown, rightDown) = (l, r, d, u, lu, ru, ld, rd);

        public AirInfoState(AirInfo a)
            : this(a.left, a.right, a.down, a.up, a.leftUp, a.rightUp, a.leftDown, a.rightDown)
        {
        }

        public bool Equals(AirInfo? s) => s is not null && Same(s.up, s.down, s.left, s.right, s.leftUp, s.rightUp, s.leftDown, s.rightDown);

        public bool Equals(AirInfoState? s) => s is not null && Same(s.up, s.down, s.left, s.right, s.leftUp, s.rightUp, s.leftDown, s.rightDown);

        /// <summary>
        /// Null fails both casts and ends in the AirInfoState overload, which returns false.
        /// </summary>
        public override bool Equals(object? obj) => obj is AirInfo a ? Equals(a) : Equals(obj as AirInfoState);

        /// <summary>
        /// Gives each flag its own bit, so two snapshots share a hash only when they are equal: up
        /// and right alone give 1 + 8 = 9, air all round gives 255.
        /// </summary>
        public override int GetHashCode() =>
            (up ? 1 : 0) | (down ? 2 : 0) | (left ? 4 : 0) | (right ? 8 : 0) | (leftUp ? 16 : 0) | (rightUp ? 32 : 0) | (leftDown ? 64 : 0) | (rightDown ? 128 : 0);

        /// <summary>
        /// Takes up and down before left and right, which is not the order of the constructors.
        /// </summary>
        private bool Same(bool u, bool d, bool l, bool r, bool lu, bool ru, bool ld, bool rd) =>
            up == u && down == d && left == l && right == r && leftUp == lu && rightUp == ru && leftDown == ld && rightDown == rd;
    }

    /// <summary>Gives the piece new air and hands what changed to its neighbours; the caller refreshes this piece.</summary>
    public void SetAndPropagateAirInfo(AirInfo a)
    {
        // Must be read before the assignment below, because PropagateAirInfo finds what changed by
        // comparing this snapshot with the new flags.
        var previous = airInfo;
        airInfo = new AirInfoState(a);
        // While this is set, ConformToConnectionAirChanged returns at once on this piece, so a
        // change that comes back round a ring of links cannot overwrite the air just given.
        airPropagationStarter = true;
        try
        {
            PropagateAirInfo(previous);
        }
        finally
        {
            airPropagationStarter = false;
        }
    }

    /// <summary>Hands every flag that differs from <paramref name="previousAirInfo"/> to the neighbours sharing that side.</summary>
    public void PropagateAirInfo(AirInfoState previousAirInfo)
    {
        var p = previousAirInfo;
        var c = _airInfo;
        if (c.left != p.left || c.right != p.right)
        {
            // Without a drawn top corner the strip runs straight on into the piece above, so left
            // and right are that piece's sides too. With a corner, a piece above borders leftUp
            // and rightUp instead, and those go out with the corner changes below.
            if (!DrawsTopCorner())
            {
                Send(i_up, 'l', 'r');
            }

            if (!DrawsBottomCorner())
            {
                Send(i_down, 'l', 'r');
            }
        }

        if (c.up != p.up || c.down != p.down)
        {
            if (!DrawsLeftCorner())
            {
                Send(i_left, 'd', 'u');
            }

            if (!DrawsRightCorner())
            {
                Send(i_right, 'd', 'u');
            }
        }

        if (c.left != p.left)
        {
            // Both flags go out though only one changed, since the receiver overwrites two. A
            // horizontal strip whose cornered right end meets i_left_down has leftDown below it
            // and left above it, and stores them as its rightDown and rightUp.
            Send(i_left_down, 'L', 'l');
            Send(i_left_up, 'l', 'U');
        }

        if (c.right != p.right)
        {
            Send(i_right_down, 'R', 'r');
            Send(i_right_up, 'r', 'V');
        }

        if (c.down != p.down)
        {
            Send(i_down_left, 'L', 'd');
            Send(i_down_right, 'd', 'R');
        }

        if (c.up != p.up)
        {
            Send(i_up_left, 'U', 'u');
            Send(i_up_right, 'u', 'V');
        }

        if (c.leftDown != p.leftDown)
        {
            // A piece at the middle of the left side has leftDown below it and leftUp above it, so
            // it gets the two corners and not left, which its own body covers.
            Send(i_left, 'L', 'U');
            Send(i_down_left, 'L', 'd');
            Send(i_down, 'L', 'R');
        }

        if (c.rightDown != p.rightDown)
        {
            Send(i_right, 'R', 'V');
            Send(i_down_right, 'd', 'R');
            Send(i_down, 'L', 'R');
        }

        if (c.leftUp != p.leftUp)
        {
            Send(i_left, 'L', 'U');
            Send(i_up_left, 'U', 'u');
            Send(i_up, 'U', 'V');
        }

        if (c.rightUp != p.rightUp)
        {
            Send(i_right, 'R', 'V');
            Send(i_up_right, 'u', 'V');
            Send(i_up, 'U', 'V');
        }
    }

    /// <summary>Hands a pair of flags through link <paramref name="index"/> to the slot that points back.</summary>
    public void PropagateAirInfoThroughConnection(int index, bool leftOrDown, bool rightOrUp)
    {
        if (connections[index] is { IsAlive: true } other)
        {
            other.ConformToConnectionAirChanged(connections.Reverse(index), leftOrDown, rightOrUp);
        }
    }

    /// <summary>Takes over a pair of flags from the neighbour in slot <paramref name="c_index"/>, hands on what changed and refreshes.</summary>
    public void ConformToConnectionAirChanged(int c_index, bool leftOrDown, bool rightOrUp)
    {
        // Also covers a second arrival by another route while this piece is still handing its
        // change on; without it a ring of links would recurse.
        if (conformingToAir || airPropagationStarter)
        {
            return;
        }

        conformingToAir = true;
        try
        {
            var previous = airInfo;
            var (a, b) = (leftOrDown, rightOrUp);
            // The same pair means different flags by mode and slot. A combination without an arm
            // leaves the air as it was, so the propagation below sends nothing, though Refresh
            // still runs.
            switch (tileMode, c_index)
            {
                // With a corner drawn, the pair describes the two regions beyond this end; without
                // one the strip continues, and the pair is the air below and above its whole
                // length.
                case (TileMode.Horizontal, i_left): if (DrawsLeftCorner()) { SetLeftEnd(a, b); } else { SetHorizontalFace(a, b); } break;
                case (TileMode.Horizontal, i_right): if (DrawsRightCorner()) { SetRightEnd(a, b); } else { SetHorizontalFace(a, b); } break;
                case (TileMode.Horizontal, i_up_left): SetTopLeftFace(a, b); break;
                case (TileMode.Horizontal, i_up_right): SetTopRightFace(a, b); break;
                case (TileMode.Horizontal, i_down_left): SetBottomLeftFace(a, b); break;
                case (TileMode.Horizontal, i_down_right): SetBottomRightFace(a, b); break;
                case (TileMode.Vertical, i_left_up): SetLeftTopFace(a, b); break;
                case (TileMode.Vertical, i_left_down): SetLeftBottomFace(a, b); break;
                case (TileMode.Vertical, i_right_up): SetRightTopFace(a, b); break;
                case (TileMode.Vertical, i_right_down): SetRightBottomFace(a, b); break;
                case (TileMode.Vertical, i_up): if (DrawsTopCorner()) { SetTopEnd(a, b); } else { SetVerticalFace(a, b); } break;
                case (TileMode.Vertical, i_down): if (DrawsBottomCorner()) { SetBottomEnd(a, b); } else { SetVerticalFace(a, b); } break;
                case (TileMode.Centric, i_left): SetLeftEnd(a, b); break;
                case (TileMode.Centric, i_right): SetRightEnd(a, b); break;
                case (TileMode.Centric, i_up): SetTopEnd(a, b); break;
                case (TileMode.Centric, i_down): SetBottomEnd(a, b); break;
            }

            // Comes before this piece's own Refresh, so the pieces further along are refreshed
            // first; the guard stays set through both calls.
            PropagateAirInfo(previous);
            Refresh();
        }
        finally
        {
            conformingToAir = false;
        }
    }

    /// <summary>
    /// Like the setters after it, this writes _airInfo only and leaves spreading and refreshing to
    /// the caller. The pair comes left or down first, right or up second, matching the order used
    /// with Send.
    /// </summary>
    public void SetLeftEnd(bool down, bool up) => (_airInfo.leftDown, _airInfo.leftUp) = (down, up);

    public void SetRightEnd(bool down, bool up) => (_airInfo.rightDown, _airInfo.rightUp) = (down, up);

    public void SetTopEnd(bool left, bool right) => (_airInfo.leftUp, _airInfo.rightUp) = (left, right);

    public void SetBottomEnd(bool left, bool right) => (_airInfo.leftDown, _airInfo.rightDown) = (left, right);

    public void SetHorizontalFace(bool bottom, bool top) => (_airInfo.down, _airInfo.up) = (bottom, top);

    public void SetVerticalFace(bool left, bool right) => (_airInfo.left, _airInfo.right) = (left, right);

    /// <summary>
    /// A piece standing on the left part of the top side divides the air there: leftUp lies to its
    /// left and up to its right.
    /// </summary>
    public void SetTopLeftFace(bool left, bool right) => (_airInfo.leftUp, _airInfo.up) = (left, right);

    public void SetTopRightFace(bool left, bool right) => (_airInfo.up, _airInfo.rightUp) = (left, right);

    public void SetBottomLeftFace(bool left, bool right) => (_airInfo.leftDown, _airInfo.down) = (left, right);

    public void SetBottomRightFace(bool left, bool right) => (_airInfo.down, _airInfo.rightDown) = (left, right);

    /// <summary>
    /// For a piece joined at the upper part of the left side, left is the air below it and leftUp
    /// the air above it.
    /// </summary>
    public void SetLeftTopFace(bool down, bool up) => (_airInfo.left, _airInfo.leftUp) = (down, up);

    public void SetLeftBottomFace(bool down, bool up) => (_airInfo.leftDown, _airInfo.left) = (down, up);

    public void SetRightTopFace(bool down, bool up) => (_airInfo.right, _airInfo.rightUp) = (down, up);

    public void SetRightBottomFace(bool down, bool up) => (_airInfo.rightDown, _airInfo.right) = (down, up);

    /// <summary>Marks the piece for a rebuild when its air differs from that of its last build.</summary>
    public void ApplyAirInfo()
    {
        if (!applied_air_info.Equals(_airInfo))
        {
            // Stored along with the mark, so a second call with unchanged air does not mark the
            // piece again.
            applied_air_info = airInfo;
            dirty = true;
        }
    }

    // Sends two of the piece's flags, read now: l r d u the sides, L U R V the corners leftDown, leftUp, rightDown, rightUp.
    private void Send(int index, char first, char second) =>
        PropagateAirInfoThroughConnection(index, Flag(first), Flag(second));

    /// <summary>
    /// Case matters: 'l' is the left side, 'L' the corner leftDown. 'V' has no arm of its own, and
    /// a letter not listed reads rightUp.
    /// </summary>
    private bool Flag(char name) => name switch
    {
        'l' => _airInfo.left,
        'r' => _airInfo.right,
        'd' => _airInfo.down,
        'u' => _airInfo.up,
        'L' => _airInfo.leftDown,
        'U' => _airInfo.leftUp,
        'R' => _airInfo.rightDown,
        _ => _airInfo.rightUp,
    };
}
