using System;
using System.Runtime.InteropServices;
using Brassholm.Engine;

namespace Brassholm.Autotiling;

/// <summary>
/// A tile piece whose tiles move: its layout installs one tile animation per quad in its cache, and each frame, once
/// its frame duration has passed on game time, it writes the next step's texture coordinates into its mesh. A
/// negative duration runs the animation backwards; an infinite one holds it.
/// </summary>
public partial class AutotileAnimation : AutotileBase
{
    /// <summary>Game time, in seconds, at which the last animation step fell due.</summary>
    [NotSerialized]
    public double lastTime;

    /// <summary>Seconds per animation step; other components may write it directly.</summary>
    public float _frameDuration = 1;

    public float _framesPerSecond = 50;
    public float _framerateOverride = 50;
    public bool _useFramerateOverride;
    public UVMarginMode applied_margin_mode;
    public UVAnimationCache cache = new();

    private bool refreshReported;
    private bool failureReported;

    /// <summary>The set's frame rate; sets the frame duration unless the piece's own rate is in use.</summary>
    [NotSerialized]
    public float framesPerSecond
    {
        get => _framesPerSecond;
        set
        {
            if (!_useFramerateOverride)
            {
                _frameDuration = DurationOf(value);
            }

            _framesPerSecond = value;
        }
    }

    /// <summary>The piece's own frame rate; sets the frame duration while it is in use.</summary>
    [NotSerialized]
    public float framerateOverride
    {
        get => _framerateOverride;
        set
        {
            if (_useFramerateOverride)
            {
                _frameDuration = DurationOf(value);
            }

            _framerateOverride = value;
        }
    }

    /// <summary>Whether the frame duration follows the piece's own frame rate instead of the set's.</summary>
    [NotSerialized]
    public bool useFramerateOverride
    {
        get => _useFramerateOverride;
        set
        {
            _frameDuration = DurationOf(value ? _framerateOverride : _framesPerSecond);
            _useFramerateOverride = value;
        }
    }

    /// <summary>Whether the cache computes each step on demand instead of building its per-step table.</summary>
    [NotSerialized]
    public bool bypass_cache
    {
        get => cache.bypass_cache;
        set => cache.bypass_cache = value;
    }

    /// <summary>The mesh the piece writes: its renderer's own copy, made on the first write.</summary>
    public Mesh? localMesh => localRenderer?.Mesh;

    public override bool DrawsLeftCorner() => true;

    public override bool DrawsRightCorner() => true;

    public override bool DrawsBottomCorner() => true;

    public override bool DrawsTopCorner() => true;

    /// <summary>Always true: an animated piece always draws its corners.</summary>
    public bool CanScaleToCentric() => CornersNeeded() != 0;

    /// <summary>Writes the mesh's texture coordinates back unchanged, so the renderer takes them up again.</summary>
    public void RewriteUVsHack()
    {
        if (localMesh is { } mesh)
        {
            mesh.SetUvs(mesh.Uvs);
        }
    }

    protected override void OnWake()
    {
        if (Entity.Get<MeshDrawable>() is null)
        {
            Entity.Add<MeshDrawable>();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();

        // Only the run-time copy goes; a mesh shared with others or stored with the scene stays.
        if (localRenderer is { IsAlive: true, HasOwnMesh: true } renderer)
        {
            renderer.SharedMesh = renderer.SharedMesh;
        }
    }

    protected override void OnStep()
    {
        var t = World.Clock.GameTime;
        double duration = _frameDuration;
        if (!(t > lastTime + duration) || duration == 0)
        {
            return;
        }

        var steps = Math.Floor((t - lastTime) / duration);
        if (steps != 0)
        {
            lastTime += steps * duration;
        }

        if (cache.dirty)
        {
            if (!refreshReported)
            {
                refreshReported = true;
                World.Log.Info(Entity.Name + " needs a refresh, to build indexed AutotileAnimations. Scene refreshing fixes this automatically.", Entity);
            }

            return;
        }

        var uvs = cache.failed ? null : cache.next_uvs(this, (int)Math.Clamp(steps, int.MinValue, int.MaxValue));
        if (uvs is null)
        {
            ReportFailure();
            return;
        }

        if (localMesh is { } mesh)
        {
            mesh.SetUvs(CollectionsMarshal.AsSpan(uvs));
        }
    }

    private static float DurationOf(float rate) => 1f / MathF.Max(0.01f, rate);

    private void ReportFailure()
    {
        if (cache.failed && !failureReported)
        {
            failureReported = true;
            World.Log.Error("AutotileAnimation '" + Entity.Path + "': its tile animations repeat only after more steps than a cycle can hold; it stops animating", Entity);
        }
    }
}
