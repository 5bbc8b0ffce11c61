using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Brassholm.Presentation;

namespace Brassholm.Game.Tests.Presentation;

/// <summary>
/// A camera rig whose child camera (vertical field of view 39.6°, a 16 × 9 half view at depth 25 on the 16:9
/// headless screen) has a "Quake" clip, a player stub and rails built as small child trees.
/// </summary>
internal sealed class CameraWorld : IDisposable
{
    public const float FieldOfView = 39.6f;

    public CameraWorld(long frameLength = 16_666_667)
    {
        World = GameWorld.Create(Log, frameLength);
    }

    public LogCapture Log { get; } = new();

    public World World { get; }

    public CameraController Rig { get; private set; } = null!;

    public Camera Lens { get; private set; } = null!;

    public PropertyClipPlayer Clips { get; private set; } = null!;

    public void Dispose() => World.Dispose();

    /// <summary>The rig at the given position, its camera child with the quake clips, a sun-shaft effect and a second clip.</summary>
    public CameraController AddRig(float x = 0, float y = 0, float z = -25)
    {
        var rig = World.CreateEntity("[Camera]");
        rig.SetActive(false);
        rig.Position = new Vector3(x, y, z);
        Rig = rig.Add<CameraController>();
        var lens = World.CreateEntity("Lens", rig);
        Lens = lens.Add<Camera>();
        Lens.FieldOfView = FieldOfView;
        Clips = lens.Add<PropertyClipPlayer>();
        Clips.PlayDefaultOnStart = false;
        Clips.AddClip(Shake("Quake"));
        Clips.AddClip(Shake("QuakeBarrier"));
        lens.Add<SunShaftEffect>().Enabled = false;
        rig.SetActive(true);
        return Rig;
    }

    /// <summary>A player stub with its input controller, its tracking point at its origin.</summary>
    public Player AddPlayer(float x, float y, bool kinematic = false)
    {
        var entity = World.CreateEntity("Player");
        entity.SetActive(false);
        entity.Position = new Vector3(x, y, 0);
        if (kinematic)
        {
            var body = entity.Add<PhysicsBody>();
            body.Kind = BodyKind.Kinematic;
            body.UseGravity = false;
            entity.Add<BoxShape>().size = new Vector2(0.6f, 1.4f);
        }

        entity.Add<PlayerInputController>();
        var player = entity.Add<Player>();
        entity.SetActive(true);
        return player;
    }

    /// <summary>A rail at the origin with a camera area of the given centre and size, optional limits and a player area.</summary>
    public T Rail<T>(string name, Vector2? areaCentre = null, Vector2? areaSize = null, Vector2? limitsSize = null, Vector2? limitsCentre = null, Vector2? playerArea = null)
        where T : CameraRail, new()
    {
        var entity = World.CreateEntity(name);
        entity.SetActive(false);
        entity.Layer = 11;
        var rail = entity.Add<T>();
        if (areaSize is { } size)
        {
            var area = World.CreateEntity("Area", entity);
            area.Position = new Vector3(areaCentre ?? Vector2.Zero, 0);
            area.LocalScale = new Vector3(size, 1);
            area.Add<BoxShape>().trigger = true;
            area.Add<CameraArea>();
        }

        if (limitsSize is { } limitsBox)
        {
            var limits = World.CreateEntity("Limits", entity);
            limits.Position = new Vector3(limitsCentre ?? Vector2.Zero, 0);
            limits.LocalScale = new Vector3(limitsBox, 1);
            limits.Add<BoxShape>().trigger = true;
            limits.Add<CameraLimits>();
        }

        if (playerArea is { } playerBox)
        {
            var zone = World.CreateEntity("PlayerArea", entity);
            zone.Layer = 11;
            var shape = zone.Add<BoxShape>();
            shape.size = playerBox;
            shape.trigger = true;
            zone.Add<CameraPlayerArea>();
        }

        entity.SetActive(true);
        return rail;
    }

    /// <summary>A rail of the base kind; see <see cref="Rail{T}"/>.</summary>
    public CameraRail Rail(string name, Vector2? areaCentre = null, Vector2? areaSize = null, Vector2? limitsSize = null, Vector2? limitsCentre = null, Vector2? playerArea = null) =>
        Rail<CameraRail>(name, areaCentre, areaSize, limitsSize, limitsCentre, playerArea);

    /// <summary>Makes the game configuration's screens: a fade screen, a death screen and a spinner with a loading animation.</summary>
    public GameConfig Screens()
    {
        var config = new GameConfig
        {
            fadeScreen = World.Resources.CreateTemplate("FadeScreen", b => b
                .Add<MeshDrawable>()
                .Add<Fade>(f => f.startAsZeroAlpha = true)),
            deathScreen = World.Resources.CreateTemplate("DeathScreen", b => b
                .Add<MeshDrawable>()
                .Add<SoundSource>()
                .Add<CameraScreen>()
                .Child("Frame", c => c.Add<MeshDrawable>())),
            loadingSpinner = World.Resources.CreateTemplate("Spinner", b => b
                .Child("Wheel", c => c.Add<LoadingAnimation>())),
        };
        World.Resources.Add(GameConfig.AssetPath, config);
        return config;
    }

    private static PropertyClip Shake(string name) =>
        new(name, [new PropertyBinding("", PropertyTarget.PositionX, HermiteCurve.Linear(0, 0, 1, 0.5f))], wrap: ClipWrap.Loop, length: 1);
}
