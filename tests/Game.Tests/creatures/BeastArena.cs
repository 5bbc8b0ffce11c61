/*
 * Builds a small physics world and complete beasts for tests that need a real predator without
 * shipped art. The constructor makes the world first, because the sheet and the floor are created
 * in it. Each call for a beast assembles an inactive entity, fills its sprite player with freshly
 * generated clips, lets the caller add parts, and only then adds the predator and activates
 * everything. The caller disposes the arena, which disposes the world.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Game.Tests.Players;
using Brassholm.Players;

namespace Brassholm.Game.Tests.Creatures;

/// <summary>
/// A beast arena of one physics step per frame: a floor 40 wide with its top at y = 0 and beasts of 0.6 × 1.4 built
/// with every part a beast needs. Their clips are synthetic, 0.2 s each over the player fixture's sheet: "air_launch"
/// ends with "launch", "attack" with "attack", and the ledge clips have three frames.
/// </summary>
internal sealed class BeastArena : IDisposable
{
    public const double ClipLength = 0.2;

    public BeastArena(long step = PlayerFixture.Step)
    {
        World = PlayerFixture.World(Log, step);
        Sheet = PlayerFixture.Sheet(World);
        Floor = PlayerFixture.Floor(World);
    }

    public LogCapture Log { get; } = new();

    public World World { get; }

    public SpriteSheet Sheet { get; }

    public Entity Floor { get; }

    public void Dispose() => World.Dispose();

    public T Beast<T>(float x, bool left = false, Action<Entity>? parts = null)
        where T : Predator, new()
    {
        var entity = World.CreateEntity(typeof(T).Name);
        // Kept inactive during assembly, so the components first become active together at the
        // end, when the body, shapes, clips and grab hand are all in place.
        entity.SetActive(false);
        // Half of the 1.4 height, which puts the feet on the floor's top at y = 0.
        entity.Position = new Vector3(x, 0.7f, 0);
        entity.LocalScale = new Vector3(left ? -1 : 1, 1, 1);
        var body = entity.Add<PhysicsBody>();
        body.Mass = 1;
        body.UseGravity = false;
        body.FreezeRotation = true;
        entity.Add<BoxShape>().size = new Vector2(0.6f, 1.4f);
        entity.Add<ContactAwareBody>();
        entity.Add<AudioSourcePool>();
        entity.Add<MonsterNavigator>();
        var look = World.CreateEntity("Sprite", entity);
        look.Add<SpriteDrawable>();
        var clips = look.Add<SpritePlayer>();
        clips.PlayDefaultOnStart = false;
        foreach (var clip in Clips())
        {
            clips.AddClip(clip);
        }

        look.Add<PredatorAnimationHandler>();
        var hand = World.CreateEntity("GrabHand", entity);
        hand.LocalPosition = new Vector3(0.3f, 0.6f, 0);
        var handShape = hand.Add<BoxShape>();
        handShape.size = new Vector2(0.2f, 0.2f);
        handShape.trigger = true;
        hand.Add<PredatorGrabHand>();
        // Runs before the predator is added, so whatever the caller attaches or changes is already
        // there when the predator arrives.
        parts?.Invoke(entity);
        var beast = entity.Add<T>();
        entity.SetActive(true);
        return beast;
    }

    /// <summary>A player area of the given width in front of the beast, for charging or attacking.</summary>
    public static PredatorReach Reach(Entity beast, string name, float width)
    {
        var reach = beast.World.CreateEntity(name, beast);
        // Centred half a width along local x, so the area starts at the beast's middle. A width of
        // 4 covers local x from 0 to 4.
        reach.LocalPosition = new Vector3(width / 2, 0, 0);
        var shape = reach.Add<BoxShape>();
        shape.size = new Vector2(width, 1.4f);
        shape.trigger = true;
        return reach.Add<PredatorReach>();
    }

    public void Run(int frames) => World.RunFrames(frames);

    private List<SpriteClip> Clips()
    {
        var clips = new List<SpriteClip>();
        var names = new List<string>();
        // Reflection picks up new animation fields without a change here, but each public field
        // must be static and hold an animation, or reading or casting it throws.
        foreach (var field in typeof(Predator.Animations).GetFields())
        {
            names.Add(((Predator.Animation)field.GetValue(null)!).name);
        }

        foreach (var list in new[]
        {
            Soldier.SoldierAnimations.airLaunchAnimations, Soldier.SoldierAnimations.giveUpAnimations, Soldier.SoldierAnimations.idleAnimations,
            Soldier.SoldierAnimations.runAnimations, Soldier.SoldierAnimations.stopAnimations, Soldier.SoldierAnimations.turnAnimations,
        })
        {
            foreach (var animation in list)
            {
                names.Add(animation.name);
            }
        }

        // Names are not deduplicated, so one that occurs in two sources yields two clips.
        foreach (var name in names)
        {
            // Frames share the clip length equally: "attack" gets two of 0.1 s, a name starting
            // with "ledgegrab" three of about 0.067 s, and other names outside the "air_launch"
            // family one of 0.2 s.
            var frames = name.StartsWith("ledgegrab", StringComparison.Ordinal) ? 3 : name.StartsWith("air_launch", StringComparison.Ordinal) || name == "attack" ? 2 : 1;
            var list = new List<SpriteClipFrame>();
            for (var i = 0; i < frames; i++)
            {
                // Only two-frame clips carry an event, and it sits on the last frame, so it falls
                // in the second half of the clip.
                string? evt = i == frames - 1 && frames == 2 ? (name == "attack" ? "attack" : "launch") : null;
                list.Add(new SpriteClipFrame(Sheet.IndexOf("stand"), ClipLength / frames, evt is null ? null : [new AnimationEvent(evt)]));
            }

            clips.Add(new SpriteClip(name, Sheet, list, name is "run" or "walk" or "idle" ? SpriteWrap.Loop : SpriteWrap.Once));
        }

        return clips;
    }
}
