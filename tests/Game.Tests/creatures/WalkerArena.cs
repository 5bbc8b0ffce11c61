using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Players;
using Brassholm.Magnetism;
using Brassholm.Players;

namespace Brassholm.Game.Tests.Creatures;

/// <summary>
/// A walker arena of 0.02 s frames (one physics step each): a floor 12 × 1 with its top at y = 0, walls with inner
/// faces at x = ±6, and walkers of 0.8 × 0.6 (mass 1, frictionless, the box centred on the object) whose clips are synthetic: "walk" calls
/// <c>stepSound</c>, "turn" calls <c>EndTurn</c> and "deliver" calls <c>EndDeliver</c> at their ends.
/// </summary>
internal sealed class WalkerArena : IDisposable
{
    public const float ClipLength = 0.2f;

    public WalkerArena(bool walls = true)
    {
        World = PlayerFixture.World(Log);
        Floor = PlayerFixture.Floor(World, width: 12);
        if (walls)
        {
            PlayerFixture.Wall(World, 6, name: "RightWall");
            PlayerFixture.Wall(World, -7, name: "LeftWall");
        }
    }

    public LogCapture Log { get; } = new();

    public World World { get; }

    public Entity Floor { get; }

    public void Dispose() => World.Dispose();

    /// <summary>A walker of type <typeparamref name="T"/> standing at x, facing left when <paramref name="left"/>.</summary>
    public T Walker<T>(float x, bool left = false, float y = 0, Action<Entity>? parts = null)
        where T : Monster, new() => Walker<T>(World, x, left, y, parts);

    /// <summary>The same walker in another fixture's world.</summary>
    public static T Walker<T>(World world, float x, bool left = false, float y = 0, Action<Entity>? parts = null)
        where T : Monster, new()
    {
        var entity = world.CreateEntity(typeof(T).Name);
        entity.SetActive(false);
        entity.Position = new Vector3(x, y + 0.3f, 0);
        entity.LocalScale = new Vector3(left ? -1 : 1, 1, 1);
        var body = entity.Add<PhysicsBody>();
        body.Mass = 1;
        body.FreezeRotation = true;
        var box = entity.Add<BoxShape>();
        box.size = new Vector2(0.8f, 0.6f);
        box.Friction = 0;
        entity.Add<ContactAwareBody>();
        var clips = entity.Add<SpritePlayer>();
        clips.PlayDefaultOnStart = false;
        var louse = typeof(T) == typeof(Ironlouse);
        foreach (var clip in Clips(louse))
        {
            clips.AddClip(clip);
        }

        entity.Add<AudioSourcePool>();
        if (louse)
        {
            var attractor = entity.Add<Attractor>();
            attractor.chargeable = true;
            attractor.ignoreSceneState = true;
            attractor.charge = Charge.Positive;
            entity.Add<IronlouseAnimationController>();
        }
        else if (typeof(VoltWalker).IsAssignableFrom(typeof(T)))
        {
            entity.Add<VoltWalkerAnimationController>();
        }
        else
        {
            entity.Add<MonsterAnimationController>();
        }

        parts?.Invoke(entity);
        var walker = entity.Add<T>();
        entity.SetActive(true);
        return walker;
    }

    /// <summary>A 1 × 1 chargeable box of the given charge, without gravity unless asked.</summary>
    public Attractor Box(float x, float y, Charge charge, bool gravity = false)
    {
        var entity = World.CreateEntity("Box");
        entity.SetActive(false);
        entity.Position = new Vector3(x, y, 0);
        var body = entity.Add<PhysicsBody>();
        body.UseGravity = gravity;
        body.FreezeRotation = true;
        entity.Add<BoxShape>();
        var attractor = entity.Add<Attractor>();
        attractor.chargeable = true;
        attractor.ignoreSceneState = true;
        attractor.charge = charge;
        entity.SetActive(true);
        return attractor;
    }

    /// <summary>A kinematic platform 3 × 0.3 with its top at y = 0, moved along x at <paramref name="speed"/>.</summary>
    public Entity MovingPlatform(float x, float speed)
    {
        var platform = World.CreateEntity("Platform");
        platform.Position = new Vector3(x, -0.15f, 0);
        platform.Add<PhysicsBody>().Kind = BodyKind.Kinematic;
        platform.Add<BoxShape>().size = new Vector2(3, 0.3f);
        platform.Add<PlatformDrive>().velocity = new Vector2(speed, 0);
        return platform;
    }

    /// <summary>A static ceiling whose underside is at <paramref name="bottom"/>, from x0 to x1.</summary>
    public Entity Ceiling(float x0, float x1, float bottom)
    {
        var ceiling = World.CreateEntity("Ceiling");
        ceiling.Position = new Vector3((x0 + x1) / 2, bottom + 0.25f, 0);
        ceiling.Add<BoxShape>().size = new Vector2(x1 - x0, 0.5f);
        return ceiling;
    }

    public void Run(int frames) => World.RunFrames(frames);

    public void RunUntil(Func<bool> condition, int maxFrames, string what) => World.RunFramesUntil(condition, maxFrames, what);

    /// <summary>Clips for every walker table entry, and their charge versions for a louse.</summary>
    public static List<SpriteClip> Clips(bool suffixed)
    {
        var clips = new List<SpriteClip>();
        void Add(string name, SpriteWrap wrap, string? endEvent = null, string? stepEvent = null)
        {
            if (suffixed && name is not ("deliver" or "die"))
            {
                foreach (var suffix in new[] { "_positive", "_negative", "_neutral" })
                {
                    clips.Add(Clip(name + suffix, wrap, endEvent, stepEvent));
                }
            }
            else
            {
                clips.Add(Clip(name, wrap, endEvent, stepEvent));
            }
        }

        Add("walk", SpriteWrap.Loop, stepEvent: "stepSound");
        Add("turn", SpriteWrap.Once, endEvent: "EndTurn");
        Add("fold", SpriteWrap.Once);
        Add("unfold", SpriteWrap.Once);
        Add("clamped", SpriteWrap.Once);
        Add("deliver", SpriteWrap.Once, endEvent: "EndDeliver");
        Add("die", SpriteWrap.Once);
        return clips;
    }

    private static SpriteClip Clip(string name, SpriteWrap wrap, string? endEvent, string? stepEvent)
    {
        var frames = new List<SpriteClipFrame>
        {
            new(0, ClipLength / 2),
            new(0, ClipLength / 2, stepEvent is null ? null : [new AnimationEvent(stepEvent)]),
        };
        if (endEvent is not null)
        {
            // A last, momentary frame carries the end event.
            frames.Add(new SpriteClipFrame(0, 0.0001, [new AnimationEvent(endEvent)]));
        }

        return new SpriteClip(name, null, frames, wrap);
    }
}

/// <summary>Pushes a body with a constant force.</summary>
internal sealed class ConstantPush : Behavior
{
    public Vector2 force;

    protected override void OnFixedStep() => Entity.Get<PhysicsBody>()!.AddForce(force);
}

/// <summary>Moves a kinematic body at a constant velocity.</summary>
internal sealed class PlatformDrive : Behavior
{
    public Vector2 velocity;

    protected override void OnFixedStep()
    {
        var p = Entity.Position;
        Entity.Get<PhysicsBody>()!.MovePosition(new Vector2(p.X, p.Y) + (velocity * (float)World.Clock.FixedStep));
    }
}
