/*
 * Checks that running frames allocates nothing on the calling thread once the world is warm.
 * Measure builds a world with a GUI probe, adds sprite, clip, state machine, particle and label
 * work when busy is set, runs 120 frames to warm up and hands a 600-frame window to
 * AllocationCounter. The quiet world is measured first, so a failure there points to the frame
 * loop or the probe and not to the animation parts.
 */
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class AnimationAllocationTests
{
    [Fact]
    public void Players_machines_emitters_and_gui_labels_add_no_allocation_per_frame_after_warm_up()
    {
        Assert.Equal(0, Measure(busy: false));
        Assert.Equal(0, Measure(busy: true));
    }

    private static long Measure(bool busy)
    {
        using var world = AnimationFixture.NewWorld(out _, frameNanoseconds: 16_666_667);
        var entity = world.CreateEntity("Busy");
        var gui = entity.Add<GuiProbe>();
        // Room is reserved up front because a list growing inside the window would count as
        // allocation. At most 120 + 600 + 5 × 600 = 3,720 frames run.
        gui.InPassSeen.Capacity = 10_000;
        if (busy)
        {
            var sprites = entity.Add<SpritePlayer>();
            sprites.AddClip(new SpriteClip("run", null, [new SpriteClipFrame(0, 0.05), new SpriteClipFrame(1, 0.05)], SpriteWrap.PingPong));
            sprites.Play("run");
            var clips = entity.Add<PropertyClipPlayer>();
            clips.AddClip(new PropertyClip(
                "bob",
                [new PropertyBinding("", PropertyTarget.PositionY, HermiteCurve.Linear(0, 0, 1, 1)), new PropertyBinding("", PropertyTarget.EulerZ, HermiteCurve.Linear(0, 0, 1, 30))],
                null,
                ClipWrap.PingPong));
            clips.AddClip(new PropertyClip("still", [new PropertyBinding("", PropertyTarget.PositionY, HermiteCurve.Constant(2))], null, ClipWrap.Loop, 1));
            clips.Play("bob");
            // A fade of 100 s outlasts the 62 s that 3,720 frames cover, so both clips keep
            // blending during the measurement.
            clips.CrossFade("still", 100);
            var machine = entity.Add<StateMachineRunner>();
            machine.Definition = new StateMachineDefinition(
                [new StateParameter("go", ParameterKind.Float)],
                [new MachineState("A"), new MachineState("B")],
                [new StateTransition("A", "B", [new TransitionCondition("go", ConditionTest.Greater, 1)])]);
            var spawner = entity.Add<ParticleSpawner>();
            spawner.Looping = true;
            spawner.Lifetime = 0.5f;
            gui.Draw = static g =>
            {
                g.Label("score");
                g.Button("pause");
            };
        }

        world.RunFrames(120);
        return AllocationCounter.Measure(() => world.RunFrames(600));
    }
}
