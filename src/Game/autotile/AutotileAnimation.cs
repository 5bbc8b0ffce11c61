using System;
using Brassholm.Engine;

namespace Brassholm.Autotiling;

/// <summary>How a tile strip fits a size that is not a whole number of tiles.</summary>
public enum SqueezeMode
{
    /// <summary>The last tile is cut.</summary>
    Clip = 0,

    /// <summary>The tiles are stretched to fit.</summary>
    Scale = 1,
}

/// <summary>The sides of a tile piece that get corner tiles.</summary>
[Flags]
public enum AutotileBaseCorner
{
    /// <summary>No corner.</summary>
    None = 0,

    /// <summary>The left end.</summary>
    Left = 1,

    /// <summary>The right end.</summary>
    Right = 2,

    /// <summary>The bottom end.</summary>
    Bottom = 4,

    /// <summary>The top end.</summary>
    Top = 8,
}

/// <summary>
/// A tile piece whose texture runs through the frames of its animation set, one frame each time its frame duration
/// has passed on game time.
/// </summary>
public class AutotileAnimation : AutotileBase
{
    /// <summary>The animation set's name.</summary>
    public string tilesetKey = "";

    /// <summary>How the strip fits its size.</summary>
    public SqueezeMode squeezeMode;

    /// <summary>The sides that get corner tiles.</summary>
    public AutotileBaseCorner useCorner;

    /// <summary>The set's own frame rate.</summary>
    public float framesPerSecond = 10f;

    /// <summary>The frame rate used instead when <see cref="useFramerateOverride"/> is set.</summary>
    public float framerateOverride = 10f;

    /// <summary>Number of frames in the strip; the frame index wraps at it.</summary>
    public int frameCount = 1;

    /// <summary>Seconds per frame; an owner may write it directly to change the rate at once.</summary>
    public float _frameDuration = 0.1f;

    /// <summary>The frame shown now.</summary>
    [NotSerialized]
    public int currentFrame;

    /// <summary>Game time gathered towards the next frame.</summary>
    [NotSerialized]
    public float frameTime;

    private bool framerateOverrideSelected;

    /// <summary>Whether the piece skips the shared frame cache.</summary>
    public bool bypass_cache { get; set; }

    /// <summary>Selects <see cref="framerateOverride"/> (true) or <see cref="framesPerSecond"/> and sets the frame duration from it.</summary>
    public bool useFramerateOverride
    {
        get => framerateOverrideSelected;
        set
        {
            framerateOverrideSelected = value;
            _frameDuration = 1f / MathF.Max(0.01f, value ? framerateOverride : framesPerSecond);
        }
    }

    /// <summary>
    /// Rebuilds the piece from its current key: the set's frame rate and count, its material when the piece's renderer
    /// has none, and the piece's quad; the animation starts again from its first frame.
    /// </summary>
    public void Reset()
    {
        currentFrame = 0;
        frameTime = 0f;
        if (!string.IsNullOrEmpty(tilesetKey) && AutotileConfig.config?.animationSets is { } sets && sets.TryGetValue(tilesetKey, out var set))
        {
            framesPerSecond = set.framesPerSecond;
            frameCount = System.Math.Max(1, set.frameCount);
            useFramerateOverride = framerateOverrideSelected;
            if (Entity.Get<MeshDrawable>() is { SharedMaterial: null } renderer)
            {
                renderer.SharedMaterial = set.material;
            }
        }

        Refresh();
    }

    /// <summary>
    /// Rebuilds the piece's mesh for its current size. Until strips are built from tiles, a piece is one quad filling
    /// its object's box, which its transform sizes; the quad is built once.
    /// </summary>
    public virtual void Refresh()
    {
        if (Entity.Get<MeshDrawable>() is { } renderer && (renderer.SharedMesh is null || !renderer.SharedMesh.IsAlive))
        {
            renderer.SharedMesh = Mesh.Quad(name: string.IsNullOrEmpty(tilesetKey) ? Entity.Name : tilesetKey);
        }
    }

    /// <summary>Lays the piece out again for its current scale, so a piece stored before its frames were indexed is rebuilt.</summary>
    public void ApplyIndexedCache() => Refresh();

    /// <summary>Rewrites the texture coordinates for the current transform; a single quad keeps its whole texture.</summary>
    public void RewriteUVsHack() => Refresh();

    protected override void OnStep()
    {
        frameTime += (float)World.Clock.DeltaTime;

        // A duration that is not positive would never be used up: then one frame per frame.
        if (!(_frameDuration > 0f))
        {
            NextFrame();
            frameTime = 0f;
            return;
        }

        while (frameTime >= _frameDuration)
        {
            frameTime -= _frameDuration;
            NextFrame();
        }
    }

    private void NextFrame() => currentFrame = frameCount > 1 ? (currentFrame + 1) % frameCount : 0;
}
