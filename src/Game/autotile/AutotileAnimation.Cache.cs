using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Autotiling;

/// <summary>The tile animations of a piece's quads and the texture coordinates of the whole mesh at each step.</summary>
public partial class AutotileAnimation
{
    /// <summary>One frame of a quad's animation: how many steps it stays and the quad's six texture coordinates.</summary>
    public sealed class UVFrame
    {
        public int duration;
        public List<Vector2> uvs = [];

        public UVFrame()
        {
        }

        public UVFrame(int duration, List<Vector2> uvs)
        {
            this.duration = duration;
            this.uvs = uvs;
        }
    }

    /// <summary>The frames of one quad, in the order shown.</summary>
    public sealed class UVAnimation
    {
        public List<UVFrame?> frames = [];

        public UVAnimation()
        {
        }

        public UVAnimation(List<UVFrame?> frames) => this.frames = frames;

        /// <summary>Steps in one cycle: the sum of the frames' durations.</summary>
        public int totalLength
        {
            get
            {
                var total = 0;
                foreach (var frame in frames)
                {
                    total += frame?.duration ?? 0;
                }

                return total;
            }
        }

        /// <summary>The coordinates of the frame on screen at a step; any negative step shows the first frame.</summary>
        public List<Vector2>? singleFrameUVs(int i)
        {
            var t = totalLength;
            if (t != 0)
            {
                var j = i % t;
                var end = -1;
                foreach (var frame in frames)
                {
                    var duration = frame?.duration ?? 0;
                    if (end + duration >= j)
                    {
                        return frame?.uvs;
                    }

                    end += duration;
                }
            }

            GameLog.Error("Error: could not find animation frame");
            return null;
        }

        /// <summary>The coordinates of each of <paramref name="n"/> steps from step 0.</summary>
        public List<List<Vector2>> unrolledUVs(int n)
        {
            var unrolled = new List<List<Vector2>>();
            foreach (var frame in frames)
            {
                for (var k = 0; frame is not null && k < frame.duration; k++)
                {
                    unrolled.Add(frame.uvs);
                }
            }

            var result = new List<List<Vector2>>(n);
            for (var q = 0; q < n && unrolled.Count > 0; q++)
            {
                result.Add(unrolled[q % unrolled.Count]);
            }

            return result;
        }

        public override bool Equals(object? obj)
        {
            if (obj is not UVAnimation other || other.frames.Count != frames.Count)
            {
                return false;
            }

            for (var f = 0; f < frames.Count; f++)
            {
                var (a, b) = (frames[f], other.frames[f]);
                if (a is null || b is null)
                {
                    if (a != b)
                    {
                        return false;
                    }

                    continue;
                }

                if (a.duration != b.duration || a.uvs.Count != b.uvs.Count)
                {
                    return false;
                }

                for (var p = 0; p < a.uvs.Count; p++)
                {
                    if (a.uvs[p] != b.uvs[p])
                    {
                        return false;
                    }
                }
            }

            return true;
        }

        // Agrees with equality: only the shape, never the coordinates.
        public override int GetHashCode()
        {
            var hash = frames.Count;
            foreach (var frame in frames)
            {
                hash = (hash * 31) + (frame?.duration ?? -1);
                hash = (hash * 31) + (frame?.uvs.Count ?? -1);
            }

            return hash;
        }
    }

    /// <summary>
    /// The distinct animations of a piece's quads, which quad shows which, and, built on first use, the coordinates of
    /// the whole mesh at every step of one cycle of all of them (their least common multiple). With
    /// <see cref="bypass_cache"/> each step is computed on demand instead.
    /// </summary>
    public sealed class UVAnimationCache
    {
        /// <summary>Past this many points the per-step table is not built and steps are computed on demand.</summary>
        public const int LargestTable = 1 << 22;

        public List<UVAnimation> _animationSources = [];
        public List<int> _animationSourceIndexes = [];
        public bool _usingIndexedAnimations;
        public bool bypass_cache;

        [NotSerialized]
        public int _lcm;

        [NotSerialized]
        public int currentFrame;

        [NotSerialized]
        public bool built;

        /// <summary>The cycle length overflowed: the cache yields nothing until new animations are installed.</summary>
        [NotSerialized]
        public bool failed;

        private readonly List<Vector2> onDemand = [];
        private readonly List<int> totals = [];
        private List<Vector2>[]? uvs;

        /// <summary>True while the cache is not indexed.</summary>
        public bool dirty => !_usingIndexedAnimations;

        public int lcm => _lcm;

        /// <summary>Installs one animation per quad in mesh order; equal animations share one source.</summary>
        public List<UVAnimation> animations
        {
            set
            {
                _usingIndexedAnimations = true;
                var sources = new List<UVAnimation>();
                var positions = new Dictionary<UVAnimation, int>();
                var indexes = new List<int>(value.Count);
                foreach (var animation in value)
                {
                    if (!positions.TryGetValue(animation, out var position))
                    {
                        position = sources.Count;
                        sources.Add(animation);
                        positions[animation] = position;
                    }

                    indexes.Add(position);
                }

                _animationSources = sources;
                _animationSourceIndexes = indexes;
                built = false;
                failed = false;
                uvs = null;
            }
        }

        /// <summary>The coordinates of the whole mesh at the current step; nothing once the cycle overflowed.</summary>
        public List<Vector2>? current_uvs(AutotileAnimation? piece)
        {
            if (OnDemand())
            {
                return failed || !Cycle() ? null : Gather(currentFrame);
            }

            if (!built && !Build())
            {
                return null;
            }

            return failed ? null : uvs![Wrap(currentFrame)];
        }

        public List<Vector2>? next_uvs(AutotileAnimation? piece) => next_uvs(piece, 1);

        /// <summary>The coordinates at the current step, after which the step moves on by the increment within the cycle.</summary>
        public List<Vector2>? next_uvs(AutotileAnimation? piece, int increment)
        {
            if (OnDemand())
            {
                if (failed || !Cycle())
                {
                    return null;
                }

                var result = Gather(currentFrame);
                currentFrame = (int)(((long)currentFrame + increment) % _lcm);
                return result;
            }

            if (!built && !Build())
            {
                return null;
            }

            if (failed)
            {
                return null;
            }

            var entry = uvs![Wrap(currentFrame)];
            currentFrame = (int)(((long)currentFrame + increment) % _lcm);
            return entry;
        }

        private bool OnDemand() => !built && (bypass_cache || TableSize() > LargestTable);

        private int Wrap(int step) => step < 0 ? step + _lcm : step;

        private long TableSize()
        {
            // Only a rough bound is needed here; the cycle itself is checked when it is computed.
            long cycle = 1;
            foreach (var source in _animationSources)
            {
                cycle *= Math.Max(1, source.totalLength);
                if (cycle > LargestTable)
                {
                    break;
                }
            }

            return cycle * _animationSourceIndexes.Count * 6;
        }

        // The cycle of all sources; a source without frames counts as one step of nothing.
        private bool Cycle()
        {
            totals.Clear();
            foreach (var source in _animationSources)
            {
                totals.Add(Math.Max(1, source.totalLength));
            }

            _lcm = MathUtil.LCM(totals);
            failed = _lcm <= 0;
            return !failed;
        }

        private bool Build()
        {
            built = true;
            if (!Cycle())
            {
                return false;
            }

            var unrolled = new List<List<List<Vector2>>>(_animationSources.Count);
            foreach (var source in _animationSources)
            {
                unrolled.Add(source.unrolledUVs(_lcm));
            }

            uvs = new List<Vector2>[_lcm];
            for (var k = 0; k < _lcm; k++)
            {
                var entry = new List<Vector2>(6 * _animationSourceIndexes.Count);
                foreach (var index in _animationSourceIndexes)
                {
                    var steps = (uint)index < (uint)unrolled.Count ? unrolled[index] : null;
                    AddQuad(entry, steps is { Count: > 0 } ? steps[k] : null);
                }

                uvs[k] = entry;
            }

            currentFrame %= _lcm;
            return true;
        }

        private List<Vector2> Gather(int step)
        {
            onDemand.Clear();
            var k = Wrap(step);
            foreach (var index in _animationSourceIndexes)
            {
                var source = (uint)index < (uint)_animationSources.Count ? _animationSources[index] : null;
                AddQuad(onDemand, source is null || source.totalLength == 0 ? null : source.singleFrameUVs(k));
            }

            return onDemand;
        }

        // A quad whose animation has no frames keeps its six points, so the mesh stays drawable.
        private static void AddQuad(List<Vector2> entry, List<Vector2>? quad)
        {
            if (quad is null)
            {
                for (var i = 0; i < 6; i++)
                {
                    entry.Add(Vector2.Zero);
                }

                return;
            }

            entry.AddRange(quad);
        }
    }
}
