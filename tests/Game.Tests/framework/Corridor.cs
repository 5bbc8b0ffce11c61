using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Players;

namespace Brassholm.Game.Tests.Framework;

/// <summary>
/// Scenes in a row along x, each a root with a <see cref="Scene"/> and a 10 × 10 scene area, 10 units apart; the
/// in-game manager and a kinematic player the test moves. Frames are 0.02 s long, one physics step each.
/// </summary>
internal sealed class Corridor : IDisposable
{
    public const float Spacing = 10f;

    public Corridor()
    {
        World = TestWorld.Checked(new WorldOptions
        {
            Capture = Log,
            FrameLengthNanoseconds = 20_000_000,
            ContentRoot = GameWorld.TestContent,
        });
        Manager = World.CreateEntity("[MenuPrefabLoader]").Add<MenuPrefabLoader>();
    }

    public LogCapture Log { get; } = new();

    public World World { get; }

    public MenuPrefabLoader Manager { get; }

    public Player? Player { get; private set; }

    /// <summary>Registers a scene at the given slot of the row; <paramref name="setup"/> sets its Scene and adds objects.</summary>
    public void Add(string name, int slot, string[] neighbours, Action<Scene>? setup = null, Action<EntityBuilder>? content = null)
    {
        World.Scenes.Register(name, b =>
        {
            b.Root.At(slot * Spacing, 0).Add<Scene>(s =>
            {
                s.neighbouringScenes = [.. neighbours];
                setup?.Invoke(s);
            });
            b.Root.Child("Area", a => a.Layer(11)
                .Add<BoxShape>(box =>
                {
                    box.size = new Vector2(Spacing, Spacing);
                    box.trigger = true;
                })
                .Add<SceneArea>());
            content?.Invoke(b.Root);
        });
    }

    /// <summary>The usual corridor: A and B neighbours, B and C neighbours.</summary>
    public static Corridor ThreeScenes(Action<string, Scene>? setup = null, Action<string, EntityBuilder>? content = null)
    {
        var corridor = new Corridor();
        corridor.Add("A", 0, ["B"], s => setup?.Invoke("A", s), b => content?.Invoke("A", b));
        corridor.Add("B", 1, ["A", "C"], s => setup?.Invoke("B", s), b => content?.Invoke("B", b));
        corridor.Add("C", 2, ["B"], s => setup?.Invoke("C", s), b => content?.Invoke("C", b));
        return corridor;
    }

    /// <summary>Loads the first scene at once (as a new game does) and places the player in its slot.</summary>
    public void Start(string first, int slot)
    {
        World.Scenes.Load(first, SceneLoadMode.Additive);
        World.RunFrame();
        var body = World.CreateEntity("Player");
        body.Position = new Vector3(slot * Spacing, 0, 0);
        var physics = body.Add<PhysicsBody>();
        physics.Kind = BodyKind.Kinematic;
        physics.UseGravity = false;
        body.Add<BoxShape>().size = Vector2.One;
        Player = body.Add<Player>();
    }

    public void MoveTo(int slot) => MoveTo(slot * Spacing);

    public void MoveTo(float x) => Player!.Entity.Position = new Vector3(x, 0, 0);

    public Scene? Scene(string name)
    {
        foreach (var scene in Brassholm.Framework.Scene.allScenes)
        {
            if (scene.IsAlive && scene.Entity.Name == name)
            {
                return scene;
            }
        }

        return null;
    }

    public Entity? Root(string name) => World.Find("/" + name);

    public bool Loaded(string name) => Scene(name) is not null;

    public void Run(double seconds) => World.RunFrames((int)Math.Round(seconds / 0.02));

    public IEnumerable<string> Lines()
    {
        foreach (var entry in Log.Entries)
        {
            yield return entry.Format();
        }
    }

    public void Dispose() => World.Dispose();
}
