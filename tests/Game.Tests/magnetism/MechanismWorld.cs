using System;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Game.Tests.Magnetism;

/// <summary>
/// A headless world of 0.02 s frames (one physics step each) with boxes, floors, trigger volumes and mechanisms built
/// in a line, failing the test on a warning or error it did not read.
/// </summary>
internal sealed class MechanismWorld : IDisposable
{
    public MechanismWorld(long frameLengthNanoseconds = 20_000_000) =>
        World = TestWorld.Checked(new WorldOptions { Capture = Log, FrameLengthNanoseconds = frameLengthNanoseconds });

    public LogCapture Log { get; } = new();

    public World World { get; }

    public double Now => World.Clock.GameTime;

    public void Dispose() => World.Dispose();

    /// <summary>A box of the given size with a body of the given kind; built inactive, set up, then woken whole.</summary>
    public Entity Box(string name, float x, float y, float width = 1f, float height = 1f, BodyKind kind = BodyKind.Dynamic, float mass = 1f, bool gravity = true, Entity? parent = null, Action<Entity>? setup = null)
    {
        var entity = World.CreateEntity(name, parent);
        entity.SetActive(false);
        entity.Position = new Vector3(x, y, 0f);
        entity.LocalScale = new Vector3(width, height, 1f);
        var body = entity.Add<PhysicsBody>();
        body.Kind = kind;
        body.UseGravity = gravity;
        if (kind == BodyKind.Dynamic)
        {
            body.Mass = mass;
            body.FreezeRotation = true;
        }

        entity.Add<BoxShape>();
        setup?.Invoke(entity);
        entity.SetActive(true);
        return entity;
    }

    /// <summary>A static solid of the given size.</summary>
    public Entity Floor(float x, float y, float width, float height = 1f)
    {
        var entity = World.CreateEntity("Floor");
        entity.Position = new Vector3(x, y, 0f);
        entity.LocalScale = new Vector3(width, height, 1f);
        entity.Add<BoxShape>();
        return entity;
    }

    /// <summary>A square trigger volume of side <paramref name="side"/> turned by <paramref name="angle"/> degrees, carrying <typeparamref name="T"/>.</summary>
    public T Volume<T>(string name, float x, float y, float side = 1f, Action<T>? setup = null, Entity? parent = null, float angle = 0f)
        where T : Component, new() =>
        Object<T>(name, setup, parent, e =>
        {
            e.Position = new Vector3(x, y, 0f);
            e.LocalEulerAngles = new Vector3(0, 0, angle);
            var box = e.Add<BoxShape>();
            box.size = new Vector2(side, side);
            box.trigger = true;
        });

    /// <summary>An object built inactive, set up and then woken whole, as a loaded scene is.</summary>
    public T Object<T>(string name, Action<T>? setup = null, Entity? parent = null, Action<Entity>? before = null)
        where T : Component, new()
    {
        var entity = World.CreateEntity(name, parent);
        entity.SetActive(false);
        before?.Invoke(entity);
        var component = entity.Add<T>();
        setup?.Invoke(component);
        entity.SetActive(true);
        return component;
    }

    /// <summary>Sets an object's z angle in degrees, keeping x and y.</summary>
    public static void SetZ(Entity entity, float z)
    {
        var angles = entity.LocalEulerAngles;
        entity.LocalEulerAngles = new Vector3(angles.X, angles.Y, z);
    }
}
