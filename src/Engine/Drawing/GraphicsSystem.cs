using System;
using System.Collections.Generic;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>
/// Cameras, drawables, the ambient colour and the presentation backend. Each frame (phase 8) cameras render in depth
/// order; each draws the enabled drawables on active objects in its culling mask, by render queue, then camera-space
/// z far to near, then hierarchy order. The frame is presented after the GUI pass, so the GUI draws over the scene.
/// </summary>
public sealed class GraphicsSystem : IDisposable
{
    // Cached delegates: sorting through an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<DrawItem> Order = CompareDraws;
    private static readonly Comparison<CameraItem> CameraSort = CompareCameras;
    private readonly List<Camera> cameras = [];
    private readonly List<Drawable> drawables = [];
    private readonly List<int> drawableOrder = [];
    private CullEntry[] cullEntries = new CullEntry[64];
    private readonly List<SpriteDrawable> followingSprites = [];
    private readonly List<Entity> movedEntities = [];
    private readonly List<SpriteDrawable> changedSprites = [];
    private long collectedTreeVersion = -1;

    // The views carry the screen size of the last frame begun; until the backend in use began one, its target may be
    // another size, so on-demand renders then cull nothing.
    private bool targetSizeKnown;
    private int collectStamp;
    private DrawItem[] items = new DrawItem[64];
    private Drawable[] sorted = new Drawable[64];
    private ImageEffect[] effects = new ImageEffect[4];
    private CameraItem[] cameraItems = new CameraItem[4];
    private readonly Dictionary<string, Texture?> sheetTextures = new(StringComparer.Ordinal);
    private readonly Dictionary<(SpriteSheet Sheet, string Frame), SpriteFrame> sheetFrames = [];
    private IGraphicsBackend backend;
    private bool ownsBackend = true;
    private bool frameOpen;
    private int pixelLightCount = 4;

    internal GraphicsSystem(World world)
    {
        World = world;
        backend = new NoneGraphicsBackend();
    }

    internal World World { get; }

    /// <summary>The presentation backend; <see cref="NoneGraphicsBackend"/> unless the host chose another.</summary>
    public IGraphicsBackend Backend => backend;

    /// <summary>Lays out and rasterises text; the headless bitmap font unless a backend supplies a real one.</summary>
    public ITextRasterizer TextRasterizer { get; set; } = BitmapFontRasterizer.Instance;

    /// <summary>The ambient light colour, kept as state (drawing is unlit).</summary>
    public ColorRgba AmbientColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>
    /// How many lights may light each object per pixel (4 by default): a plain setting the game reads and writes, for
    /// its light level; drawing is unlit. Negative values are refused.
    /// </summary>
    public int PixelLightCount
    {
        get => pixelLightCount;
        set
        {
            if (value < 0)
            {
                World.Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Per-pixel light count {value} refused"));
                return;
            }

            pixelLightCount = value;
        }
    }

    /// <summary>Target width in pixels, as the backend last reported it (1280 headless).</summary>
    public int ScreenWidth { get; private set; } = 1280;

    /// <summary>Target height in pixels, as the backend last reported it (720 headless).</summary>
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Cameras that rendered in the last frame.</summary>
    public int LastFrameCameras { get; private set; }

    /// <summary>Drawables drawn in the last frame, summed over its cameras.</summary>
    public int LastFrameDrawn { get; private set; }

    /// <summary>Leaves out drawables outside each camera's view before sorting (on unless a test compares without it).</summary>
    internal bool CullsToView { get; set; } = true;

    /// <summary>
    /// Drawables left out in the last frame because their bounds lay wholly outside a camera's view, summed over its
    /// cameras (a drawable outside two cameras counts twice).
    /// </summary>
    public int LastFrameCulled { get; private set; }

    /// <summary>
    /// The drawable frame for a frame of a sprite sheet, its texture loaded from the sheet's image resource; one object
    /// per sheet frame, so animated sprites allocate nothing once each frame was shown. Null if the image is missing.
    /// </summary>
    public SpriteFrame? FrameOf(SpriteSheet sheet, in SheetFrame frame)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        if (sheetFrames.TryGetValue((sheet, frame.Name), out var known))
        {
            return known;
        }

        var texture = TextureOf(sheet.ImagePath);
        if (texture is null)
        {
            return null;
        }

        var x = Math.Clamp(frame.X, 0, texture.Width);
        var y = Math.Clamp(frame.Y, 0, texture.Height);
        var width = Math.Clamp(frame.X + frame.Width, x, texture.Width) - x;
        var height = Math.Clamp(frame.Y + frame.Height, y, texture.Height) - y;
        if (x != frame.X || y != frame.Y || width != frame.Width || height != frame.Height)
        {
            World.Log.Warning(string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"Sprite sheet frame {frame.Name} ({frame.X}, {frame.Y}, {frame.Width}×{frame.Height}) reaches outside its image {sheet.ImagePath} ({texture.Width}×{texture.Height}); the part inside is drawn"));
        }

        var made = new SpriteFrame(
            texture,
            new PixelRect(x, y, width, height),
            frame.Pivot,
            new System.Numerics.Vector2(frame.UntrimmedWidth, frame.UntrimmedHeight),
            frame.TrimOffset,
            frame.Name);
        sheetFrames[(sheet, frame.Name)] = made;
        return made;
    }

    /// <summary>
    /// The texture of the image resource at <paramref name="imagePath"/>, one per path for the world's life, as sheets
    /// and materials share it; null if the image is missing (logged once per path).
    /// </summary>
    internal Texture? TextureOf(string imagePath)
    {
        if (!sheetTextures.TryGetValue(imagePath, out var texture))
        {
            var image = World.Resources.Load<ImageData>(imagePath);
            texture = image is null ? null : Texture.FromImage(image);
            sheetTextures[imagePath] = texture;
        }

        return texture;
    }

    /// <summary>
    /// Switches to another backend together with the GUI and text backends it declares as matching, freeing the
    /// previous one if this system owned it.
    /// </summary>
    public void UseBackend(IGraphicsBackend newBackend, bool takeOwnership = true)
    {
        ArgumentNullException.ThrowIfNull(newBackend);
        World.UsePresentation(newBackend.Matching(), takeOwnership);
    }

    /// <summary>Replaces the backend; the world installs its companions.</summary>
    internal void SetBackend(IGraphicsBackend newBackend, bool takeOwnership)
    {
        if (ownsBackend && !ReferenceEquals(newBackend, backend))
        {
            backend.Dispose();
        }

        backend = newBackend;
        ownsBackend = takeOwnership;
        frameOpen = false;
        targetSizeKnown = false;
    }

    /// <summary>Writes the last drawn frame as a PNG; false, with a warning, if the backend has no pixels.</summary>
    public bool TakeScreenshot(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return backend.TakeScreenshot(path, World.Log);
    }

    /// <summary>Renders one camera now, outside the frame (also a disabled one).</summary>
    public void RenderCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        World.CheckThread();
        if (!camera.IsAlive)
        {
            World.Log.Warning("Render refused: the camera is destroyed");
            return;
        }

        Collect();
        DrawOne(camera, out _);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (ownsBackend)
        {
            backend.Dispose();
        }
    }

    internal void Render()
    {
        Collect();
        (ScreenWidth, ScreenHeight) = backend.BeginFrame();
        targetSizeKnown = true;
        if (cameraItems.Length < cameras.Count)
        {
            Array.Resize(ref cameraItems, Math.Max(cameras.Count, cameraItems.Length * 2));
        }

        for (var i = 0; i < cameras.Count; i++)
        {
            cameraItems[i] = new CameraItem(cameras[i].Depth, i, cameras[i]);
        }

        cameraItems.AsSpan(0, cameras.Count).Sort(CameraSort);
        var drawn = 0;
        var culled = 0;
        for (var i = 0; i < cameras.Count; i++)
        {
            drawn += DrawOne(cameraItems[i].Camera, out var left);
            culled += left;
            cameraItems[i] = default;
        }

        frameOpen = true;
        FramesDrawn++;
        LastFrameCameras = cameras.Count;
        LastFrameDrawn = drawn;
        LastFrameCulled = culled;
    }

    private static bool OutsideNow(Drawable d, in ViewCuller culler) => d.TryGetCullBounds(out var bounds) && culler.Outside(bounds);

    // Ends the frame begun by Render, once the GUI pass has drawn over it.
    internal void Present()
    {
        if (!frameOpen)
        {
            return;
        }

        frameOpen = false;
        backend.EndFrame();
    }

    private int DrawOne(Camera camera, out int culled)
    {
        var view = camera.View;
        var culler = new ViewCuller(view);
        var cull = CullsToView && targetSizeKnown;
        var mask = camera.CullingMask;
        culled = 0;
        if (items.Length < drawables.Count)
        {
            Array.Resize(ref items, Math.Max(drawables.Count, items.Length * 2));
            Array.Resize(ref sorted, items.Length);
        }

        var count = 0;
        for (var i = 0; i < drawables.Count; i++)
        {
            ref readonly var entry = ref cullEntries[i];
            if ((mask & entry.LayerBit) == 0)
            {
                continue;
            }

            // Left out before sorting: most of a level lies off screen.
            if (cull && (entry.Kept ? culler.Outside(entry.Centre, entry.Half) : OutsideNow(drawables[i], culler)))
            {
                culled++;
                continue;
            }

            var d = drawables[i];
            var z = view.ToCameraSpace(d.SortPoint).Z;
            items[count++] = new DrawItem(d.DrawMaterial.RenderQueue, float.IsNaN(z) ? 0f : z, drawableOrder[i], d);
        }

        items.AsSpan(0, count).Sort(Order);
        for (var i = 0; i < count; i++)
        {
            sorted[i] = items[i].Drawable;
            items[i] = default;
        }

        var effectCount = 0;
        var components = camera.Entity.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is ImageEffect { EnabledFlag: true, IsAlive: true } effect)
            {
                if (effectCount == effects.Length)
                {
                    Array.Resize(ref effects, effects.Length * 2);
                }

                effects[effectCount++] = effect;
            }
        }

        backend.DrawCamera(camera, view, sorted.AsSpan(0, count), effects.AsSpan(0, effectCount));
        Array.Clear(sorted, 0, count);
        Array.Clear(effects, 0, effectCount);
        return count;
    }

    /// <summary>Queues a drawn entity whose world pose changed, so that its sprites' bounds are taken again.</summary>
    internal void EntityMoved(Entity entity)
    {
        entity.MoveQueuedForGraphics = true;
        movedEntities.Add(entity);
    }

    /// <summary>Queues a sprite whose size or frame changed, so that its bounds are taken again.</summary>
    internal void SpriteChanged(SpriteDrawable sprite)
    {
        if (!sprite.ChangeQueued)
        {
            sprite.ChangeQueued = true;
            changedSprites.Add(sprite);
        }
    }

    /// <summary>Makes the next frame walk the hierarchy again (a sprite's frame source changed).</summary>
    internal void Recollect() => collectedTreeVersion = -1;

    // What each camera draws is collected by walking the hierarchy, only when the tree, activation, components,
    // enabled flags or layers changed since the last walk: a level's thousands of still sprites then cost their
    // entry in a flat table, not a visit. Sprites' bounds are kept in that table, taken again when a sprite moves
    // or changes; the other drawables' bounds are taken as each camera draws.
    private void Collect()
    {
        var version = World.Lifecycle.TreeVersion;
        if (version != collectedTreeVersion)
        {
            collectedTreeVersion = version;
            Walk();
            return;
        }

        for (var i = 0; i < followingSprites.Count; i++)
        {
            followingSprites[i].RefreshFrame(this);
        }

        for (var i = 0; i < movedEntities.Count; i++)
        {
            var entity = movedEntities[i];
            entity.MoveQueuedForGraphics = false;
            var components = entity.ComponentList;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is SpriteDrawable sprite)
                {
                    TakeBounds(sprite);
                }
            }
        }

        movedEntities.Clear();
        for (var i = 0; i < changedSprites.Count; i++)
        {
            changedSprites[i].ChangeQueued = false;
            TakeBounds(changedSprites[i]);
        }

        changedSprites.Clear();
    }

    private void TakeBounds(SpriteDrawable sprite)
    {
        if (sprite.CullStamp == collectStamp)
        {
            cullEntries[sprite.CullSlot].Take(sprite.Bounds);
        }
    }

    // Walks the hierarchy once: active subtrees only, so hierarchy order falls out of the walk.
    private void Walk()
    {
        cameras.Clear();
        drawables.Clear();
        drawableOrder.Clear();
        followingSprites.Clear();
        collectStamp++;
        var order = 0;
        var roots = World.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], ref order);
        }

        // Every sprite's bounds were just taken.
        foreach (var entity in movedEntities)
        {
            entity.MoveQueuedForGraphics = false;
        }

        movedEntities.Clear();
        foreach (var sprite in changedSprites)
        {
            sprite.ChangeQueued = false;
        }

        changedSprites.Clear();
    }

    private void Walk(Entity entity, ref int order)
    {
        if (!entity.activeInHierarchy)
        {
            return;
        }

        var components = entity.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.EnabledFlag || !c.IsAlive)
            {
                continue;
            }

            if (c is Drawable d)
            {
                var slot = drawables.Count;
                if (cullEntries.Length == slot)
                {
                    Array.Resize(ref cullEntries, slot * 2);
                }

                ref var entry = ref cullEntries[slot];
                entry.LayerBit = 1 << entity.Layer;
                entry.Kept = d is SpriteDrawable;
                if (d is SpriteDrawable sprite)
                {
                    sprite.RefreshFrame(this);
                    if (sprite.FollowsFrameSource)
                    {
                        followingSprites.Add(sprite);
                    }

                    sprite.CullSlot = slot;
                    sprite.CullStamp = collectStamp;
                    entity.ReportsMovesToGraphics = true;
                    entry.Take(sprite.Bounds);
                }

                drawables.Add(d);
                drawableOrder.Add(order++);
            }
            else if (c is Camera camera)
            {
                cameras.Add(camera);
            }
        }

        var children = entity.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], ref order);
        }
    }

    /// <summary>A collected drawable's layer bit and, for sprites, its world bounds as last taken (centre and half-size).</summary>
    private struct CullEntry
    {
        public Vector3 Centre;
        public Vector3 Half;
        public int LayerBit;

        /// <summary>True if the bounds are kept up to date; false for drawables whose bounds are taken per camera.</summary>
        public bool Kept;

        public void Take(in BoundingBox bounds)
        {
            Centre = (bounds.Min + bounds.Max) * 0.5f;
            Half = (bounds.Max - bounds.Min) * 0.5f;
        }
    }

    private readonly record struct DrawItem(int Queue, float Z, int Order, Drawable Drawable);

    private readonly record struct CameraItem(float Depth, int Order, Camera Camera);

    private static int CompareDraws(DrawItem a, DrawItem b)
    {
        if (a.Queue != b.Queue)
        {
            return a.Queue < b.Queue ? -1 : 1;
        }

        if (a.Z != b.Z)
        {
            return a.Z > b.Z ? -1 : 1;
        }

        return a.Order.CompareTo(b.Order);
    }

    private static int CompareCameras(CameraItem a, CameraItem b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order);
}
