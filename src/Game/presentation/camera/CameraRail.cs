using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>
/// A region of a level where the camera looks at the point of the rail's camera area closest to the player, at the
/// rail's own depth, with the rail's springs, displacement, sun shafts and global light. Camera limits, when present,
/// become the camera area (shrunk by half the view on every side) or clip it.
/// </summary>
public class CameraRail : Behavior
{
    /// <summary>Seconds between two measurements of the view.</summary>
    public const float ExtensionInterval = 1f;

    /// <summary>Every rail that exists.</summary>
    public static List<CameraRail> allRails => WorldSlot<WorldStatics>.Value.allRails;

    /// <summary>The rail's player area; when not set, the first one on the rail's object or below it.</summary>
    public CameraPlayerArea? cameraPlayerArea;

    /// <summary>The box the rail point is clamped to: the first camera area on the rail's object or below it.</summary>
    [NotSerialized]
    public CameraArea? cameraArea;

    /// <summary>The region the view may show: the first camera limits on the rail's object or below it.</summary>
    [NotSerialized]
    public CameraLimits? cameraLimits;

    /// <summary>Distance of the camera in front of the level plane.</summary>
    public float targetCameraDepth = 25f;

    /// <summary>Added to the camera target while the rail is current.</summary>
    public Vector2 targetDisplacement;

    /// <summary>The camera sits on the rail point, without the spring.</summary>
    public bool tightCameraMode;

    /// <summary>The rail sets the camera's spring pair.</summary>
    public bool willSetCameraTightness;

    /// <summary>Forward share of that pair; the keep share is 1 minus it.</summary>
    public float cameraTightness = 0.15f;

    /// <summary>The rail sets the global light.</summary>
    public bool useGlobalLight;

    /// <summary>Colour of the global light.</summary>
    public ColorRgba targetColor = new(0, 0, 0, 0);

    /// <summary>The light changes in 0.1 s instead of its cross-fade time.</summary>
    public bool fastLightFade;

    /// <summary>The ambient light goes to black instead of the standard grey.</summary>
    public bool blacksOutAmbientLight;

    /// <summary>The sun-shaft effect is on while the rail is current.</summary>
    public bool activatesSunShafts;

    /// <summary>Half of the global light's target intensity.</summary>
    public float halfIntensity;

    /// <summary>Half-width and half-height of the view at the rail's depth (z 0).</summary>
    [NotSerialized]
    public Vector3 upRightExtension;

    /// <summary>The depth at which the extension was measured.</summary>
    [NotSerialized]
    public float extensionDepth;

    /// <summary>The extension is valid.</summary>
    [NotSerialized]
    public bool cachedExtension;

    private BoxShape? _box;
    private Vector3 _upRightLimit;
    private Vector3 _lowLeftLimit;
    private bool _limitsAvailable;

    /// <summary>The global light's target intensity: twice <see cref="halfIntensity"/>.</summary>
    public float targetIntensity
    {
        get => 2 * halfIntensity;
        set => halfIntensity = value / 2;
    }

    /// <summary>The box of the camera area, looked up once while a camera area exists.</summary>
    public BoxShape? box
    {
        get
        {
            if (!_box.Exists() && cameraArea.Exists())
            {
                _box = cameraArea!.box;
            }

            return _box;
        }
    }

    /// <summary>Upper-right corner of the region the view may show, valid while <see cref="limitsAvailable"/>.</summary>
    public Vector3 upRightLimit => _upRightLimit;

    /// <summary>Lower-left corner of that region.</summary>
    public Vector3 lowLeftLimit => _lowLeftLimit;

    /// <summary>The corners were computed from a valid measurement.</summary>
    public bool limitsAvailable => _limitsAvailable;

    /// <summary>Starts measuring the view every second.</summary>
    public virtual void Initialize() => StartRoutine(SyncUpRightExtension(), nameof(SyncUpRightExtension));

    /// <summary>The point of the camera area closest to the target in x and y, at the rail's depth.</summary>
    public virtual Vector3 CalculatePoint(Vector3 target) => ClampedPoint(target, targetCameraDepth);

    /// <summary>Makes the rail known to the camera, building its camera area from the limits first when it has none.</summary>
    public void Enter()
    {
        if (!cameraArea.Exists())
        {
            LimitsToArea();
        }

        CameraController.EnterRail(this);
    }

    /// <summary>Tells the camera the player left the rail.</summary>
    public void Leave() => CameraController.LeaveRail(this);

    /// <summary>Measures the half view at the rail's depth through the camera's upper-right screen corner.</summary>
    public void _calculateExtensions()
    {
        var camera = CameraController.controller;
        if (World.Platform.IsPlaying && camera is not { initialized: true })
        {
            return;
        }

        if (camera?.cam is not { } lens)
        {
            return;
        }

        var origin = lens.Entity.Position;
        var direction = lens.ScreenToWorld(new Vector3(lens.PixelWidth, lens.PixelHeight, 1)) - origin;
        if ((origin.Z < 0 && direction.Z > 0) || (origin.Z > 0 && direction.Z < 0))
        {
            var c = targetCameraDepth / Math.Abs(direction.Z);
            upRightExtension = new Vector3(Math.Abs(c * direction.X), Math.Abs(c * direction.Y), 0);
            extensionDepth = targetCameraDepth;
            cachedExtension = true;
            return;
        }

        if (!camera.displaced)
        {
            // The rail names its document: the camera may live in another scene, or in none read from a document.
            World.Log.Warning(LogText.Name(lens.Entity.Name) + " is not suitable to calculate the limits of the camera rail " + Entity.Path, Entity);
        }

        upRightExtension = Vector3.Zero;
    }

    /// <summary>Makes the camera area the limits shrunk by half the view on every side, creating the area when there is none.</summary>
    public void LimitsToArea()
    {
        if (cameraLimits?.box is not { } limits)
        {
            World.Log.Warning(Entity.Path + ": Cannot produce area without a camera limits", Entity);
            return;
        }

        if (AreaOrNew().box is not { } areaBox)
        {
            return;
        }

        _calculateExtensions();
        Resize(areaBox, limits, -1);
    }

    /// <summary>Makes the limits the camera area grown by half the view on every side, creating the limits when there are none.</summary>
    public void AreaToLimits()
    {
        if (cameraArea?.box is not { } areaBox)
        {
            World.Log.Warning(Entity.Path + ": Cannot produce limits without a camera area", Entity);
            return;
        }

        if (!cameraLimits.Exists())
        {
            cameraLimits = MarkerChild("CameraLimits").Add<CameraLimits>();
        }

        if (cameraLimits!.box is not { } limits)
        {
            return;
        }

        _calculateExtensions();
        Resize(limits, areaBox, 1);
    }

    /// <summary>Cuts the camera area to the limits shrunk by half the view; without overlap it becomes a line or a point between them.</summary>
    public void _combineToArea()
    {
        if (cameraLimits?.box is not { } limits || cameraArea?.box is not { } areaBox)
        {
            return;
        }

        var l = CameraBoxes.Centre(limits);
        var a = CameraBoxes.Centre(areaBox);
        var limitsSize = CameraBoxes.Size(Entity, limits);
        var w = Math.Max(0, limitsSize.X - (2 * upRightExtension.X));
        var h = Math.Max(0, limitsSize.Y - (2 * upRightExtension.Y));
        var areaSize = CameraBoxes.Size(Entity, areaBox);
        var left = Math.Max(l.X - (w / 2), a.X - (areaSize.X / 2));
        var right = Math.Min(l.X + (w / 2), a.X + (areaSize.X / 2));
        var bottom = Math.Max(l.Y - (h / 2), a.Y - (areaSize.Y / 2));
        var top = Math.Min(l.Y + (h / 2), a.Y + (areaSize.Y / 2));
        if (right < left || top < bottom)
        {
            World.Log.Warning(
                Entity.Path + ": the camera area and the camera limits do not overlap; the area becomes a line or a point between them",
                Entity);
            (left, right) = right < left ? ((left + right) / 2, (left + right) / 2) : (left, right);
            (bottom, top) = top < bottom ? ((bottom + top) / 2, (bottom + top) / 2) : (bottom, top);
        }

        var scale = Entity.LossyScale;
        ResetBox(areaBox);
        cameraArea!.Entity.Position = new Vector3((left + right) / 2, (bottom + top) / 2, 0);
        cameraArea.Entity.LocalScale = new Vector3((right - left) / scale.X, (top - bottom) / scale.Y, 1);
    }

    /// <summary>Computes the corners of the region the view may show from the last valid measurement.</summary>
    public void UpdateLimits()
    {
        var valid = cachedExtension && extensionDepth == targetCameraDepth;
        cachedExtension = valid;
        _limitsAvailable = false;
        if (!valid)
        {
            return;
        }

        Vector3 c;
        Vector2 s;
        var e = new Vector2(upRightExtension.X, upRightExtension.Y);
        if (cameraArea?.box is { } areaBox)
        {
            c = CameraBoxes.Centre(areaBox);
            s = CameraBoxes.Size(Entity, areaBox) + (2 * e);
        }
        else if (cameraLimits?.box is { } limits)
        {
            c = CameraBoxes.Centre(limits);
            var scale = limits.Entity.LossyScale;
            s = Vector2.Max(new Vector2(scale.X * limits.size.X, scale.Y * limits.size.Y), 2 * e);
        }
        else
        {
            return;
        }

        _upRightLimit = new Vector3(c.X + (s.X / 2), c.Y + (s.Y / 2), 0);
        _lowLeftLimit = new Vector3(c.X - (s.X / 2), c.Y - (s.Y / 2), 0);
        _limitsAvailable = true;
    }

    /// <summary>The camera area's point closest to the target in x and y, at the given depth; the target's own x and y without an area.</summary>
    protected Vector3 ClampedPoint(Vector3 target, float depth)
    {
        if (!cameraArea.Exists())
        {
            return new Vector3(target.X, target.Y, -depth);
        }

        var (min, max) = cameraArea!.WorldBounds();
        return new Vector3(Math.Clamp(target.X, min.X, max.X), Math.Clamp(target.Y, min.Y, max.Y), -depth);
    }

    /// <summary>Where <paramref name="v"/> lies between <paramref name="a"/> and <paramref name="b"/>, clamped to 0..1; 0 when they are equal.</summary>
    protected static float Between(float v, float a, float b) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    protected override void OnWake()
    {
        allRails.Add(this);
        if (!cameraPlayerArea.Exists())
        {
            cameraPlayerArea = Entity.GetInChildren<CameraPlayerArea>(includeInactive: true);
        }

        cameraArea = Entity.GetInChildren<CameraArea>(includeInactive: true);
        cameraLimits = Entity.GetInChildren<CameraLimits>(includeInactive: true);
    }

    protected override void OnStart() => StartRoutine(StartUp(), nameof(StartUp));

    protected override void OnDestroy()
    {
        allRails.Remove(this);
        Leave();
    }

    // Makes the target box the source box, grown (+1) or shrunk (−1, never below zero) by half the view on every side.
    private void Resize(BoxShape target, BoxShape source, int grow)
    {
        var size = CameraBoxes.Size(Entity, source);
        var scale = Entity.LossyScale;
        var e = target.Entity;
        ResetBox(target);
        e.Position = CameraBoxes.Centre(source);
        e.LocalScale = new Vector3(
            Math.Max(0, size.X + (grow * 2 * upRightExtension.X)) / scale.X,
            Math.Max(0, size.Y + (grow * 2 * upRightExtension.Y)) / scale.Y,
            e.LocalScale.Z);
    }

    private static void ResetBox(BoxShape shape)
    {
        shape.center = Vector2.Zero;
        shape.size = Vector2.One;
    }

    // The view can be measured only once the rig has had its first frame.
    private IEnumerator<Wait> StartUp()
    {
        while (CameraController.controller is not { initialized: true })
        {
            yield return Wait.NextFrame;
        }

        _calculateExtensions();
        if (cameraLimits.Exists())
        {
            if (!cameraArea.Exists())
            {
                LimitsToArea();
            }

            _combineToArea();
        }

        Initialize();
    }

    private IEnumerator<Wait> SyncUpRightExtension()
    {
        while (true)
        {
            yield return Wait.Seconds(ExtensionInterval);
            _calculateExtensions();
        }
    }

    private CameraArea AreaOrNew()
    {
        if (!cameraArea.Exists())
        {
            cameraArea = MarkerChild("CameraArea").Add<CameraArea>();
            _box = null;
        }

        return cameraArea!;
    }

    // A marker box on the rail's layer at the rail's origin; the box is added before its component, which keeps it out of the simulation.
    private Entity MarkerChild(string name)
    {
        var child = World.CreateEntity(name, Entity);
        child.Layer = Entity.Layer;
        child.LocalPosition = Vector3.Zero;
        child.Add<BoxShape>().trigger = true;
        return child;
    }

    private sealed class WorldStatics
    {
        public readonly List<CameraRail> allRails = [];
    }
}
