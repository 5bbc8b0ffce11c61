using System;
using System.Collections.Generic;

namespace Brassholm.Engine;

/// <summary>
/// Finds, after each step, the colliders that began to overlap a watched collider. Each watch keeps candidates the
/// index gave it with a margin (a skin, as in a Verlet list): a collider asks the index again only once its points
/// may have moved a skin from where it last asked, a watch then renewing its candidates and any other collider
/// joining the watches near it. A candidate's overlap is worked out exactly only when the two may have moved farther
/// than the depth or distance the last exact test found, so that resting and slow colliders cost a few comparisons
/// per pair and step, and none asks the index.
/// </summary>
internal sealed class OverlapWatchPass
{
    /// <summary>How far a collider's points may move from where they were when it last asked the index.</summary>
    private const double Skin = 0.1;

    /// <summary>
    /// Widening of every query: a watch and a collider left out of it cannot meet before one of them asks again,
    /// since each then moved less than a skin from where it asked and the other less than two from where it was found.
    /// </summary>
    private const double QueryMargin = 3 * Skin;

    /// <summary>A candidate at least this far away cannot come nearer before one side asks the index again: it is dropped.</summary>
    private const double ForgetDistance = 4 * Skin;

    private static readonly Comparison<WatchEvent> EventOrder = static (a, b) => PhysicsSpace.ComparePairs(a.Lower, a.Higher, b.Lower, b.Higher);

    private readonly PhysicsSpace space;
    private readonly List<Watch> watches = [];

    /// <summary>Watches of colliders switched off, kept so that switching them on again allocates nothing.</summary>
    private readonly List<Watch> spare = [];
    private Watch?[] watchOf = new Watch?[16];
    private Anchor[] anchors = new Anchor[64];
    private WatchEvent[] events = new WatchEvent[16];
    private int eventCount;
    private int staticVersion = int.MinValue;
    private int staticStamp;

    public OverlapWatchPass(PhysicsSpace space) => this.space = space;

    /// <summary>The overlaps that began in the last pass, by (lower, higher) collider order.</summary>
    public ReadOnlySpan<WatchEvent> Events => events.AsSpan(0, eventCount);

    public bool Watching(NativeCollider collider) => Find(collider) is not null;

    /// <summary>The colliders the watch now keeps as candidates near the watched one; 0 when it is not watched.</summary>
    public int CandidateCount(NativeCollider collider) => Find(collider)?.Count ?? 0;

    /// <summary>Starts watching the collider: it leaves the trigger pairs, and whatever overlaps it begins anew.</summary>
    public void Add(NativeCollider collider)
    {
        if (Find(collider) is not null)
        {
            return;
        }

        Watch watch;
        if (spare.Count > 0)
        {
            watch = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }
        else
        {
            watch = new Watch();
        }

        watch.Start(collider);
        if (collider.Id >= watchOf.Length)
        {
            Array.Resize(ref watchOf, Math.Max(collider.Id + 1, watchOf.Length * 2));
        }

        watchOf[collider.Id] = watch;
        watches.Add(watch);
        space.ListStaticChanges = true;
        space.SetQueryOnly(collider, true);
    }

    /// <summary>Stops watching the collider; it forms trigger pairs again.</summary>
    public void Remove(NativeCollider collider)
    {
        if (Find(collider) is not { } watch)
        {
            return;
        }

        watchOf[collider.Id] = null;
        watches.Remove(watch);
        watch.Clear();
        spare.Add(watch);
        if (watches.Count == 0)
        {
            space.ListStaticChanges = false;
            space.ChangedStatics.Clear();
        }

        space.SetQueryOnly(collider, false);
    }

    /// <summary>The collider left the space: it is no longer watched, and its anchor lets go of its body.</summary>
    public void Forget(NativeCollider collider)
    {
        Remove(collider);
        if ((uint)collider.Id < (uint)anchors.Length)
        {
            // The stamp stays, so that a later collider with this id never matches a test worked out for this one.
            anchors[collider.Id].Body = null;
            space.NoteMoversChanged();
        }
    }

    public void Run()
    {
        // Last pass's events would otherwise keep the colliders they name, and so their objects, reachable.
        events.AsSpan(0, eventCount).Clear();
        eventCount = 0;
        if (watches.Count == 0)
        {
            return;
        }

        if (space.StaticShapeVersion != staticVersion)
        {
            staticVersion = space.StaticShapeVersion;
            staticStamp++;
        }

        UpdateAnchors();

        // A static collider never drifts, but one that appeared or moved joins the watches near it, as a moving one that asked again.
        var changed = space.ChangedStatics;
        for (var i = 0; i < changed.Count; i++)
        {
            if (changed[i] is { Present: true, Body.Kind: BodyKind.Static } collider)
            {
                JoinNearWatches(collider);
            }
        }

        changed.Clear();
        for (var t = 0; t < watches.Count; t++)
        {
            Evaluate(watches[t]);
        }

        events.AsSpan(0, eventCount).Sort(EventOrder);
    }

    private Watch? Find(NativeCollider collider) =>
        (uint)collider.Id < (uint)watchOf.Length && watchOf[collider.Id] is { } w && w.Collider == collider ? w : null;

    /// <summary>Measures how far each moving collider may have moved since it last asked; those past a skin ask again.</summary>
    private void UpdateAnchors()
    {
        var version = space.MoverVersion;
        for (var b = 1; b < space.BodySlots; b++)
        {
            if (space.BodyAt(b) is not { InSpace: true } body || body.Kind == BodyKind.Static)
            {
                continue;
            }

            // A body back at the pose of the last walk, its colliders as they were, finds each within a skin again.
            if (body.AnchoredBy == this && body.AnchoredVersion == version && body.Position == body.AnchoredPosition && body.Angle == body.AnchoredAngle)
            {
                continue;
            }

            body.AnchoredBy = this;
            body.AnchoredVersion = version;
            body.AnchoredPosition = body.Position;
            body.AnchoredAngle = body.Angle;
            var list = body.Colliders;
            for (var c = 0; c < list.Count; c++)
            {
                var collider = list[c];
                if (!Live(collider))
                {
                    continue;
                }

                if (collider.Id >= anchors.Length)
                {
                    Array.Resize(ref anchors, Math.Max(collider.Id + 1, anchors.Length * 2));
                }

                ref var a = ref anchors[collider.Id];

                // Every point lies within the reach of the origin, so a turn moves none farther than reach × angle.
                if (a.Order == collider.Order && a.Body == body && a.Parts == collider.PartsVersion
                    && ((body.Position == a.Origin && body.Angle == a.Angle) || (body.Position - a.Origin).Length + (a.Reach * Math.Abs(body.Angle - a.Angle)) < Skin))
                {
                    continue;
                }

                a.Order = collider.Order;
                a.Body = body;
                a.Parts = collider.PartsVersion;
                a.Origin = body.Position;
                a.Angle = body.Angle;
                a.Reach = collider.Reach;
                a.Stamp++;
                if (!collider.QueryOnly)
                {
                    JoinNearWatches(collider);
                }
            }
        }
    }

    /// <summary>A collider in the simulation, or a watched one that would be: it has area and its body is in the space.</summary>
    private static bool Live(NativeCollider collider) =>
        collider.Present || (collider.QueryOnly && collider.WatchHasArea && (collider.Body.Kind == BodyKind.Static || collider.Body.InSpace));

    private int StampOf(NativeCollider collider) => collider.Body.Kind == BodyKind.Static ? staticStamp : anchors[collider.Id].Stamp;

    /// <summary>How far any point of the collider may have moved since its body stood at the given pose (a static body stands still).</summary>
    private static double Moved(NativeCollider collider, PlaneVector at, double angle)
    {
        var body = collider.Body;
        return body.Kind == BodyKind.Static ? 0 : (body.Position - at).Length + (collider.Reach * Math.Abs(body.Angle - angle));
    }

    /// <summary>True if the collider's body stands at the given pose (a static body always does): none of its points moved.</summary>
    private static bool Still(NativeCollider collider, PlaneVector at, double angle)
    {
        var body = collider.Body;
        return body.Kind == BodyKind.Static || (body.Position == at && body.Angle == angle);
    }

    /// <summary>A collider that asked again joins the candidates of every watch whose box meets its widened one.</summary>
    private void JoinNearWatches(NativeCollider collider)
    {
        // Watches have no shapes in the index: their boxes are compared here, a few per collider that moved a skin.
        var min = collider.BoundsMin;
        var max = collider.BoundsMax;
        for (var t = 0; t < watches.Count; t++)
        {
            var watch = watches[t];
            var w = watch.Collider;
            if (w.Body != collider.Body && Live(w) && (w.Body.Kind != BodyKind.Static || collider.Body.Kind != BodyKind.Static)
                && w.BoundsMin.X - QueryMargin <= max.X && min.X <= w.BoundsMax.X + QueryMargin
                && w.BoundsMin.Y - QueryMargin <= max.Y && min.Y <= w.BoundsMax.Y + QueryMargin)
            {
                watch.Include(collider, 0);
            }
        }
    }

    /// <summary>Renews a watch's candidates from the index, keeping what is known of those found again.</summary>
    private void Requery(Watch watch)
    {
        var self = watch.Collider;
        var mark = ++watch.Mark;
        var margin = new PlaneVector(QueryMargin, QueryMargin);
        var found = space.FindCandidates(self.BoundsMin - margin, self.BoundsMax + margin, uint.MaxValue, 0);
        watch.Reserve(found.Length);
        var isStatic = self.Body.Kind == BodyKind.Static;
        for (var k = 0; k < found.Length; k++)
        {
            var other = space.Collider(found[k]);
            if (other != self && !other.QueryOnly && other.Body != self.Body && !(isStatic && other.Body.Kind == BodyKind.Static))
            {
                watch.Include(other, mark);
            }
        }

        // What the index did not give back lies beyond the margin, so it overlaps nothing now.
        for (var i = watch.Count - 1; i >= 0; i--)
        {
            if (watch.Candidates[i].Mark != mark)
            {
                watch.RemoveAt(i);
            }
        }

        watch.QueriedStamp = StampOf(self);
        watch.QueriedParts = self.PartsVersion;
    }

    private void Evaluate(Watch watch)
    {
        var self = watch.Collider;
        if (!Live(self))
        {
            // Like a trigger pair that stops qualifying: no end, and a begin once it overlaps again.
            for (var i = watch.Count - 1; i >= 0; i--)
            {
                if (!space.Holds(watch.Candidates[i].Other))
                {
                    watch.RemoveAt(i);
                    continue;
                }

                watch.Candidates[i].Overlapping = false;
                watch.Candidates[i].WatchStamp = -1;
            }

            watch.QueriedStamp = -1;
            return;
        }

        var selfStamp = StampOf(self);
        if (watch.QueriedParts != self.PartsVersion)
        {
            // A static watch moves by new parts: nothing worked out against the old ones holds.
            for (var i = 0; i < watch.Count; i++)
            {
                watch.Candidates[i].WatchStamp = -1;
            }

            Requery(watch);
        }
        else if (watch.QueriedStamp != selfStamp)
        {
            Requery(watch);
        }

        var index = 0;
        while (index < watch.Count)
        {
            ref var c = ref watch.Candidates[index];
            var other = c.Other;
            // A candidate that left the space (its object went) is dropped, so the watch keeps nothing of it.
            if (other.Order != c.Order || other.Id != c.Id || !space.Holds(other))
            {
                watch.RemoveAt(index);
                continue;
            }

            if (!Qualifies(self, other))
            {
                c.Overlapping = false;
                c.WatchStamp = -1;
                index++;
                continue;
            }

            var otherStamp = StampOf(other);
            if (c.WatchStamp == selfStamp && c.OtherStamp == otherStamp)
            {
                // Both bodies' poses at the last exact test bound how far any point moved since: nothing moved, or
                // less than the depth or distance that test found, and the answer stands.
                if ((Still(self, c.SelfAt, c.SelfAngle) && Still(other, c.OtherAt, c.OtherAngle))
                    || Moved(self, c.SelfAt, c.SelfAngle) + Moved(other, c.OtherAt, c.OtherAngle) is var moved && (moved < c.Slack || moved == 0))
                {
                    index++;
                    continue;
                }
            }

            var overlapping = PhysicsSpace.WatchOverlaps(self, other);
            var slack = overlapping ? Depth(self, other) : Gap(self, other);
            if (!overlapping && slack >= ForgetDistance)
            {
                watch.RemoveAt(index);
                continue;
            }

            c.WatchStamp = selfStamp;
            c.OtherStamp = otherStamp;
            c.SelfAt = self.Body.Position;
            c.SelfAngle = self.Body.Angle;
            c.OtherAt = other.Body.Position;
            c.OtherAngle = other.Body.Angle;
            c.Slack = slack;
            if (overlapping && !c.Overlapping)
            {
                AddEvent(self, other);
            }

            c.Overlapping = overlapping;
            index++;
        }
    }

    /// <summary>The rules of trigger pairs, less the trigger flag: one side moves, not one body, the layers meet.</summary>
    private static bool Qualifies(NativeCollider self, NativeCollider other) =>
        other.Present && !other.QueryOnly && self.Body != other.Body
        && (self.Body.Kind != BodyKind.Static || other.Body.Kind != BodyKind.Static)
        && (self.Category & other.Mask) != 0 && (other.Category & self.Mask) != 0;

    private void AddEvent(NativeCollider self, NativeCollider other)
    {
        if (eventCount == events.Length)
        {
            Array.Resize(ref events, eventCount * 2);
        }

        var swap = self.Order > other.Order;
        events[eventCount++] = new WatchEvent
        {
            Watched = self,
            Other = other,
            Lower = swap ? other.Order : self.Order,
            Higher = swap ? self.Order : other.Order,
        };
    }

    /// <summary>
    /// How far the two overlapping colliders may move before they could part: the depth inside the watched collider of
    /// an interior point of the other, or the depth inside both of the middle of their boxes' overlap, whichever is
    /// larger (0 if neither point lies inside). A body resting in a large area is found deep inside it so.
    /// </summary>
    private static double Depth(NativeCollider self, NativeCollider other)
    {
        self.EnsureEdges();
        var best = InteriorPoint(other, out var p) ? Math.Max(0, DepthInside(self, p, allParts: true, rounded: true)) : 0;
        var sMin = self.BoundsMin;
        var sMax = self.BoundsMax;
        var oMin = other.BoundsMin;
        var oMax = other.BoundsMax;
        var middle = new PlaneVector((Math.Max(sMin.X, oMin.X) + Math.Min(sMax.X, oMax.X)) / 2, (Math.Max(sMin.Y, oMin.Y) + Math.Min(sMax.Y, oMax.Y)) / 2);
        var inSelf = DepthInside(self, middle, allParts: true, rounded: false);
        if (inSelf > best)
        {
            other.EnsureEdges();
            best = Math.Max(best, Math.Min(inSelf, DepthInside(other, middle, allParts: false, rounded: false)));
        }

        return best;
    }

    /// <summary>
    /// How deep the point lies inside the collider's deepest part with an interior (negative outside); simulated parts
    /// only unless <paramref name="allParts"/>. A rounded polygon counts by its core unless <paramref name="rounded"/>
    /// adds the radius to every edge, which is exact away from its corners.
    /// </summary>
    private static double DepthInside(NativeCollider collider, PlaneVector p, bool allParts, bool rounded)
    {
        var world = collider.World;
        var best = double.NegativeInfinity;
        for (var i = 0; i < collider.PartCount; i++)
        {
            if (!allParts && collider.Handles[i] == 0)
            {
                continue;
            }

            var first = collider.First[i];
            double depth;
            if (collider.Kinds[i] == PartKind.Polygon)
            {
                depth = double.PositiveInfinity;
                for (var k = first; k < first + collider.Count[i]; k++)
                {
                    depth = Math.Min(depth, collider.EdgeLevels[k] - PlaneVector.Dot(collider.EdgeNormals[k], p));
                }

                depth += rounded ? collider.Radius[i] : 0;
            }
            else if (collider.Kinds[i] == PartKind.Circle)
            {
                depth = collider.Radius[i] - (p - world[first]).Length;
            }
            else
            {
                continue;
            }

            best = Math.Max(best, depth);
        }

        return best;
    }

    private static bool InteriorPoint(NativeCollider collider, out PlaneVector point)
    {
        var world = collider.World;
        for (var i = 0; i < collider.PartCount; i++)
        {
            if (collider.Handles[i] == 0)
            {
                continue;
            }

            var first = collider.First[i];
            if (collider.Kinds[i] == PartKind.Circle)
            {
                point = world[first];
                return true;
            }

            if (collider.Kinds[i] == PartKind.Polygon)
            {
                var sum = PlaneVector.Zero;
                for (var k = first; k < first + collider.Count[i]; k++)
                {
                    sum += world[k];
                }

                point = sum / collider.Count[i];
                return true;
            }
        }

        point = default;
        return false;
    }

    /// <summary>
    /// A distance the two separate colliders are at least apart: the gap between their boxes, or across an edge of a
    /// watched collider made of one polygon (which a turned box needs); 0 if neither shows one.
    /// </summary>
    private static double Gap(NativeCollider self, NativeCollider other)
    {
        var sMin = self.BoundsMin;
        var sMax = self.BoundsMax;
        var oMin = other.BoundsMin;
        var oMax = other.BoundsMax;
        var gap = Math.Max(Math.Max(sMin.X - oMax.X, oMin.X - sMax.X), Math.Max(sMin.Y - oMax.Y, oMin.Y - sMax.Y));
        if (gap > 0 || self.PartCount != 1 || self.Kinds[0] != PartKind.Polygon)
        {
            return Math.Max(gap, 0);
        }

        self.EnsureEdges();
        var points = other.World;
        for (var k = 0; k < self.Count[0]; k++)
        {
            var normal = self.EdgeNormals[k];
            var nearest = double.PositiveInfinity;
            for (var i = 0; i < other.PartCount; i++)
            {
                var first = other.First[i];
                for (var j = first; j < first + other.Count[i]; j++)
                {
                    nearest = Math.Min(nearest, PlaneVector.Dot(normal, points[j]) - other.Radius[i]);
                }
            }

            gap = Math.Max(gap, nearest - self.EdgeLevels[k] - self.Radius[0]);
        }

        return Math.Max(gap, 0);
    }

    /// <summary>An overlap that began: the watched collider, the other one and their pair's order.</summary>
    internal struct WatchEvent
    {
        public NativeCollider Watched;
        public NativeCollider Other;
        public long Lower;
        public long Higher;
    }

    /// <summary>Where a moving collider last asked the index.</summary>
    private struct Anchor
    {
        public long Order;
        public NativeBody? Body;
        public int Parts;
        public PlaneVector Origin;
        public double Angle;
        public double Reach;

        /// <summary>Changes each time the collider asks again, so that what was worked out against the old anchor is redone.</summary>
        public int Stamp;
    }

    /// <summary>A candidate of a watch and what its last exact test found.</summary>
    private struct Candidate
    {
        public NativeCollider Other;
        public long Order;
        public int Id;
        public int Mark;
        public bool Overlapping;

        /// <summary>The two anchors' stamps at the last exact test (−1: test again), the bodies' poses then, and the depth or distance it found.</summary>
        public int WatchStamp;
        public int OtherStamp;
        public PlaneVector SelfAt;
        public double SelfAngle;
        public PlaneVector OtherAt;
        public double OtherAngle;
        public double Slack;
    }

    private sealed class Watch
    {
        public NativeCollider Collider = null!;
        public Candidate[] Candidates = new Candidate[8];
        public int Count;
        public int Mark;

        /// <summary>The watch's own stamp and parts version when it last asked the index; −1 before it asked.</summary>
        public int QueriedStamp = -1;
        public int QueriedParts = -1;

        /// <summary>Place + 1 of each collider id's candidate, 0 for none.</summary>
        private int[] slotOf = new int[16];

        public void Start(NativeCollider collider)
        {
            Collider = collider;
            QueriedStamp = -1;
            QueriedParts = -1;
        }

        /// <summary>Forgets every candidate, keeping the buffers.</summary>
        public void Clear()
        {
            for (var i = 0; i < Count; i++)
            {
                var id = Candidates[i].Id;
                if ((uint)id < (uint)slotOf.Length)
                {
                    slotOf[id] = 0;
                }

                Candidates[i] = default;
            }

            Count = 0;
            Collider = null!;
        }

        /// <summary>
        /// Makes room for at least this many candidates, with as many again to spare: what the index gives back drifts
        /// as a heap settles, and room sized to the most seen so far would go on growing by a few at a time.
        /// </summary>
        public void Reserve(int candidates)
        {
            if (Candidates.Length < candidates)
            {
                Array.Resize(ref Candidates, candidates * 2);
            }
        }

        /// <summary>Makes the collider a candidate unless it is one, marking it found by the query of that mark.</summary>
        public void Include(NativeCollider other, int mark)
        {
            if (other.Id >= slotOf.Length)
            {
                Array.Resize(ref slotOf, Math.Max(other.Id + 1, slotOf.Length * 2));
            }

            var slot = slotOf[other.Id] - 1;
            if (slot >= 0 && Candidates[slot].Other == other && Candidates[slot].Order == other.Order && Candidates[slot].Id == other.Id)
            {
                Candidates[slot].Mark = mark;
                return;
            }

            if (Count == Candidates.Length)
            {
                Array.Resize(ref Candidates, Count * 2);
            }

            Candidates[Count] = new Candidate { Other = other, Order = other.Order, Id = other.Id, Mark = mark, WatchStamp = -1 };
            slotOf[other.Id] = ++Count;
        }

        public void RemoveAt(int index)
        {
            var id = Candidates[index].Id;
            if ((uint)id < (uint)slotOf.Length && slotOf[id] == index + 1)
            {
                slotOf[id] = 0;
            }

            var last = --Count;
            if (index != last)
            {
                Candidates[index] = Candidates[last];
                var movedId = Candidates[index].Id;
                if ((uint)movedId < (uint)slotOf.Length && slotOf[movedId] == last + 1)
                {
                    slotOf[movedId] = index + 1;
                }
            }

            Candidates[last] = default;
        }
    }
}
