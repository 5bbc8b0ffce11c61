/*
 * Checks the engine loop of a SceneNeighbourLever: its fades, an early stop, disabling, and
 * opening without any loop. StartLoop triggers the load and returns the playing source, and
 * Volumes then records how its volume moves. A finished loop must mark its pooled source as spent
 * and remove its entry from loopTokens, however it was ended.
 */
using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class SceneNeighbourLeverEngineTests
{
    private static SoundSource StartLoop(LeverFixture f, SceneNeighbourLever lever)
    {
        SceneNeighbourController.Load(lever);
        // The engine may not exist in the first frames; the property pattern treats a missing
        // source as not yet playing.
        f.C.World.RunFramesUntil(() => LeverFixture.Engine(lever) is { IsPlaying: true }, 50);
        return LeverFixture.Engine(lever)!;
    }

    /// <summary>Every distinct volume the source takes, frame by frame, until the condition holds.</summary>
    private static List<float> Volumes(LeverFixture f, SoundSource source, System.Func<bool> until)
    {
        var volumes = new List<float> { source.Volume };
        // The frame cap keeps a fade that never ends from hanging the test; the assertion after
        // the loop then fails. Unchanged frames are skipped, so the list length counts volume
        // steps rather than frames.
        for (var frame = 0; frame < 1000 && !until(); frame++)
        {
            f.World.RunFrame();
            if (source.Volume != volumes[^1])
            {
                volumes.Add(source.Volume);
            }
        }

        Assert.True(until());
        return volumes;
    }

    [Fact]
    public void Engine_loop_fades_in_over_57_steps_holds_and_fades_out_over_57_steps_then_gives_its_source_back()
    {
        using var f = new LeverFixture(("Lever", ["T1"]));
        var lever = f["Lever"];
        var source = StartLoop(f, lever);
        var target = SoundTool.DecibelToLinear(90f);
        Assert.True(source.Loop);
        Assert.Single(lever.loopTokens);

        var started = f.World.Clock.GameTime;
        var rising = Volumes(f, source, () => source.Volume == target);
        // Each step closes 15% of the gap to the target: 0.15 of it after the first, and 1 -
        // 0.85^57 after the 57th. The 58th value is the target itself, set exactly, which is what
        // the condition above waits for.
        Assert.Equal(57 + 1, rising.Count);
        Assert.Equal(0.15f * target, rising[0], 1e-7f);
        Assert.Equal((float)(target * (1 - Math.Pow(0.85, 57))), rising[56], 1e-7f);
        // At 0.06 seconds a step, the fade takes between 3.36 and 3.42 seconds.
        Assert.InRange(f.World.Clock.GameTime - started, (56 * 0.06) - 1e-9, (57 * 0.06) + 1e-9);
        Assert.Equal(SoundPriority.NearbyObject(lever.Entity.Position), source.Priority);

        f.C.Run(1);
        Assert.True(lever.open);
        Assert.Equal(target, source.Volume);
        lever.StopEngine();
        Assert.True(LeverFixture.Played(lever, "engineStop"));
        var falling = Volumes(f, source, () => !source.IsPlaying);
        Assert.Equal(1 + 57, falling.Count);
        // The fall multiplies by 0.85 per step, and 57 is the first count that brings it under a
        // ten-thousandth of the target. The list has one more entry for the held volume it starts
        // from.
        Assert.True(falling[^1] < 0.0001f * target);
        Assert.False(source.Loop);

        // The source stops first; the token and the pool entry are settled by the next frame.
        f.World.RunFrame();
        Assert.True(lever.audioSources!.managedPool[0]!.spent);
        Assert.Empty(lever.loopTokens);
    }

    [Fact]
    public void Loop_told_to_stop_during_its_fade_in_fades_out_from_where_it_got_to()
    {
        using var f = new LeverFixture(("Lever", ["T1"]));
        var lever = f["Lever"];
        var source = StartLoop(f, lever);
        // Roughly five steps into the rise, well short of the target.
        f.C.Run(0.3);
        var reached = source.Volume;
        Assert.True(reached < SoundTool.DecibelToLinear(90f));

        lever.ShutDownLoops();
        var after = Volumes(f, source, () => !source.IsPlaying);
        Assert.All(after, v => Assert.True(v <= reached));
        // Starting lower, the fade reaches its floor in fewer steps than from full volume. A jump
        // to the target first would break the check above.
        Assert.True(after.Count < 57);
        f.World.RunFrame();
        Assert.Empty(lever.loopTokens);
    }

    [Fact]
    public void Disabled_lever_ends_its_loop_and_frees_its_source()
    {
        using var f = new LeverFixture(("Lever", ["T1"]));
        var lever = f["Lever"];
        var source = StartLoop(f, lever);
        f.C.Run(0.5);

        // Disabling cuts the sound off and cleans up on the spot: no fade, and no frame is run
        // before the checks.
        lever.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.True(lever.audioSources!.managedPool[0]!.spent);
        Assert.Empty(lever.loopTokens);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lever_without_an_engine_loop_or_with_a_busy_pool_opens_all_the_same(bool busyPool)
    {
        using var f = new LeverFixture(("Lever", ["T1"]));
        var lever = f["Lever"];
        if (busyPool)
        {
            // With a threshold of 0 the pool hands out no source, so both rows end with an empty
            // managedPool. The lever must still open and play its "liftStart" sound.
            lever.audioSources!.busyThreshold = 0;
        }
        else
        {
            lever.localSoundConfig!.engineRun = null;
        }

        SceneNeighbourController.Load(lever);
        f.C.World.RunFramesUntil(() => lever.open, 250);
        f.C.Run(0.5);
        Assert.Empty(lever.audioSources!.managedPool);
        Assert.Empty(lever.loopTokens);
        Assert.True(LeverFixture.Played(lever, "liftStart"));
    }
}
