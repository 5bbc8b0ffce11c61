using System.Collections.Generic;

namespace Brassholm.Engine;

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
