using System;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Game.Tests;

/// <summary>A headless world of 0.02 s frames (one physics step each) with boxes, floors and mechanisms built in a line.</summary>
internal sealed class MechanismWorld : IDisposable
{
    public MechanismWorld(long frameLengthNanoseconds = 20_000_000) =>
        World = new World(new WorldOptions { Capture = Log, FrameLengthNanoseconds = frameLengthNanoseconds });

    public LogCapture Log { get; } = new();

    public World World { get; }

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
