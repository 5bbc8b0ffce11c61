/*
 * Runs whole worlds to check that input, quitting and stored data work through the world and not
 * just in isolation. Small behaviors act inside the frame: InputProbe notes the frame numbers in
 * which it sees keys, and QuitAtFrameThree asks the platform to quit. The tests then compare those
 * notes, the frame count or the reloaded data.
 */
using System.Collections.Generic;
using System.IO;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class WorldInputTests
{
    [Fact]
    public void A_scripted_press_reaches_fixed_and_frame_steps_of_its_frame_only()
    {
        // Space goes down and up within frame 2, so just its edge can be seen. 'w' goes down in
        // frame 4 and is not released, so it reads as held in frames 4 and 5.
        var script = new InputScript().KeyDown(2, KeyCodes.Space).KeyUp(2, KeyCodes.Space).KeyDown(4, 'w');
        // At 20 ms a frame, the probe must see exactly one fixed step in frame 2. Another frame
        // length could give that frame no step or several.
        using var world = TestWorld.Checked(new WorldOptions { Capture = new LogCapture(), InputScript = script, FrameLengthNanoseconds = 20_000_000 });
        var probe = world.CreateEntity("Probe").Add<InputProbe>();

        world.RunFrames(5);

        Assert.Equal([2L], probe.SpaceDownInStep);
        Assert.Equal([2L], probe.SpaceDownInFixedStep);
        Assert.Equal([4L, 5L], probe.WHeld);
    }

    [Fact]
    public void Platform_quit_ends_a_headless_run_after_the_frame()
    {
        using var world = TestWorld.Checked(new WorldOptions { Capture = new LogCapture() });
        world.CreateEntity("Quitter").Add<QuitAtFrameThree>();

        var frames = new HeadlessHost(world).Run(100);

        // The run ends well short of the 100 frames allowed, and the frame that asked to quit is
        // counted.
        Assert.Equal(3, frames);
        Assert.True(world.QuitRequested);
    }

    [Fact]
    public void The_world_keeps_preferences_in_its_data_folder()
    {
        using var temp = new TempFolder();
        // The first world is disposed before the next one opens the same folder, so the values
        // read below can only have come from disk.
        using (var world = TestWorld.Checked(new WorldOptions { Capture = new LogCapture(), DataFolder = temp.Path }))
        {
            Assert.True(world.Preferences.SetInt("runs", 1));
            Assert.True(world.Storage.WriteText("BrassholmSavesSave1.bin", "*****"));
        }

        using var next = TestWorld.Checked(new WorldOptions { Capture = new LogCapture(), DataFolder = temp.Path });
        Assert.Equal(1, next.Preferences.GetInt("runs"));
        Assert.Equal("*****", next.Storage.ReadText("BrassholmSavesSave1.bin"));
        Assert.True(File.Exists(temp.File("prefs.json")));
    }

    private sealed class InputProbe : Behavior
    {
        public List<long> SpaceDownInStep { get; } = [];

        public List<long> SpaceDownInFixedStep { get; } = [];

        public List<long> WHeld { get; } = [];

        protected internal override void OnFixedStep()
        {
            if (World.Input.WentDown(KeyCodes.Space))
            {
                SpaceDownInFixedStep.Add(World.Clock.FrameCount);
            }
        }

        protected internal override void OnStep()
        {
            if (World.Input.WentDown(KeyCodes.Space))
            {
                SpaceDownInStep.Add(World.Clock.FrameCount);
            }

            if (World.Input.Held('w'))
            {
                WHeld.Add(World.Clock.FrameCount);
            }
        }
    }

    private sealed class QuitAtFrameThree : Behavior
    {
        protected internal override void OnStep()
        {
            if (World.Clock.FrameCount == 3)
            {
                World.Platform.Quit();
            }
        }
    }
}
