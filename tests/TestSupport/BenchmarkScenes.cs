using System;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Testing;

/// <summary>Small fixed worlds shared by the allocation test and the benchmarks.</summary>
public static class BenchmarkScenes
{
    /// <summary>Builds <paramref name="count"/> entities with a frame step, a fixed step and an idle routine each.</summary>
    public static void BuildFrameLoopScene(World world, int count)
    {
        System.ArgumentNullException.ThrowIfNull(world);
        var root = world.CreateEntity("Bench");
        for (var i = 0; i < count; i++)
        {
            var e = world.CreateEntity("Item", root);
            e.Add<FrameStepper>();
            e.Add<FixedStepper>();
            e.Add<IdleRoutine>();
        }
    }

    /// <summary>
    /// Builds the steady-state world of the allocation budget: 1,000 behaviours, 200 dynamic bodies resting on a floor,
    /// 20 trigger areas, 60 sprite players, 16 looping sound sources and 10 GUI labels, with a camera.
    /// </summary>
    public static void BuildSteadyStateScene(World world)
    {
        System.ArgumentNullException.ThrowIfNull(world);
        var camera = world.CreateEntity("Camera");
        camera.LocalPosition = new System.Numerics.Vector3(0, 5, -30);
        camera.Add<Camera>();
        world.CreateEntity("Gui").Add<GuiLabels>();

        var floor = world.CreateEntity("Floor");
        floor.Position = new System.Numerics.Vector3(0, -0.5f, 0);
        floor.Add<BoxShape>().size = new System.Numerics.Vector2(80, 1);
        for (var i = 0; i < 200; i++)
        {
            var box = world.CreateEntity("Box");
            box.Position = new System.Numerics.Vector3((i % 20 * 1.1f) - 11, 0.5f + (i / 20 * 1.05f), 0);
            box.Add<PhysicsBody>();
            box.Add<BoxShape>();
            box.Add<FrameStepper>();
        }

        for (var i = 0; i < 20; i++)
        {
            var area = world.CreateEntity("Area");
            area.Position = new System.Numerics.Vector3((i * 4f) - 40, 2, 0);
            var shape = area.Add<BoxShape>();
            shape.size = new System.Numerics.Vector2(3, 6);
            shape.trigger = true;
            area.Add<TriggerCounter>();
        }

        var clip = new SpriteClip("idle", null, [new SpriteClipFrame(0, 0.05), new SpriteClipFrame(0, 0.05)]);
        for (var i = 0; i < 60; i++)
        {
            var sprite = world.CreateEntity("Sprite");
            var player = sprite.Add<SpritePlayer>();
            player.AddClip(clip);
            player.Play("idle");
        }

        var samples = new float[4_800];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(i * 0.05f) * 0.1f;
        }

        var sound = SoundClip.Create("tone", samples, 1, 48_000);
        for (var i = 0; i < 16; i++)
        {
            var source = world.CreateEntity("Source").Add<SoundSource>();
            source.Clip = sound;
            source.Loop = true;
            source.Play();
        }

        var rest = world.CreateEntity("Behaviours");
        for (var i = 0; i < 1_000 - 200 - 20; i++)
        {
            world.CreateEntity("Behaviour", rest).Add<FrameStepper>();
        }
    }

    /// <summary>Counts trigger stays.</summary>
    public sealed class TriggerCounter : Behavior
    {
        /// <summary>Stays seen.</summary>
        public long Count { get; private set; }

        /// <inheritdoc />
        protected internal override void OnTriggerStay(TriggerReport report) => Count++;
    }

    /// <summary>Draws ten labels in each GUI pass.</summary>
    public sealed class GuiLabels : Behavior
    {
        private static readonly string[] Texts = ["Score", "Time", "Scrolls", "Charge", "Health", "Slot", "Map", "Pause", "Menu", "Speed"];

        /// <inheritdoc />
        protected internal override void OnGui()
        {
            for (var i = 0; i < Texts.Length; i++)
            {
                World.Gui.Label(Texts[i]);
            }
        }
    }

    /// <summary>A behaviour with a cheap frame step.</summary>
    public sealed class FrameStepper : Behavior
    {
        /// <summary>Frames seen.</summary>
        public long Count { get; private set; }

        /// <inheritdoc />
        protected internal override void OnStep() => Count++;
    }

    /// <summary>A behaviour with a cheap fixed step.</summary>
    public sealed class FixedStepper : Behavior
    {
        /// <summary>Steps seen.</summary>
        public long Count { get; private set; }

        /// <inheritdoc />
        protected internal override void OnFixedStep() => Count++;
    }

    /// <summary>A behaviour whose routine waits one frame at a time.</summary>
    public sealed class IdleRoutine : Behavior
    {
        /// <summary>Resumptions seen.</summary>
        public long Count { get; private set; }

        /// <inheritdoc />
        protected internal override void OnStart() => StartRoutine(Loop());

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                Count++;
                yield return Wait.NextFrame;
            }
        }
    }
}
