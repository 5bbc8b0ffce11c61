/*
 * Runs the machine and drill sound components in a small world and checks what they play. The
 * constructor builds clips and sets, puts them in the static SoundConfig.config and makes a scene
 * store; Machine then attaches a component under that store and runs one frame to start it. Tests
 * drive components through their animation calls or by running frames, then read the sources. The
 * roller filter and the preview source need no sets, so they get entities of their own.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.SoundSets;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

/// <summary>The animation-area listeners, the engine loop and the roller filter on the machines' and the drill's sets.</summary>
public sealed class MachineSoundTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly ClipTable table = new();
    private readonly MachineSounds machine;
    private readonly SceneSounds store;

    public MachineSoundTests()
    {
        // A frame is 20 ms, which the frame counts and time limits in the tests depend on.
        world = GameWorld.Create(log, frameLengthNanoseconds: 20_000_000);
        // One second of steadily rising samples, so the direction of playback can be read from the
        // output.
        var ramp = Enumerable.Range(0, 48_000).Select(i => i / 48_000f).ToArray();
        // Ids and Clips run in parallel: the ramp is added to both, and raisePlateau finds it by
        // id 90.
        table.Ids.Add(90);
        table.Clips.Add(SoundClip.Create("ramp", ramp, 1, 48_000));
        machine = new MachineSounds
        {
            tick = new SoundGroupMany { sound_ref = [SoundFixtures.Add(table, "tick1", 0.1), SoundFixtures.Add(table, "tick2", 0.1)] },
            raisePlateau = new SoundGroupOne { sound_ref = SoundFixtures.Ref(90), config = new SoundGroupConfig { volume = 96f } },
            start = One("start"),
            _return = One("return"),
            end = One("end"),
            turnForward = One("turnForward"),
            turnBackward = One("turnBackward"),
        };
        SoundConfig.config = new SoundConfig
        {
            machine = machine,
            drill = new DrillSounds { engine = SoundFixtures.Group(table, "engine", 5) },
        };
        store = table.CreateStore(world, "Works");
    }

    public void Dispose()
    {
        // The configuration is static and would otherwise outlive this test's world.
        SoundConfig.config = null;
        world.Dispose();
    }

    private SoundGroupOne One(string name) => new() { sound_ref = SoundFixtures.Add(table, name) };

    private T Machine<T>()
        where T : Behavior, new()
    {
        var entity = world.CreateEntity("Machine", store.Entity);
        // The pool goes on before the component, whose sources the tests later look up in it.
        entity.Add<AudioSourcePool>().bypassSpatialProcessingByDefault = true;
        var component = entity.Add<T>();
        world.RunFrame();
        return component;
    }

    [Fact]
    public void The_tick_looper_ticks_every_one_to_one_and_a_half_seconds_from_the_start_of_the_animation_to_its_end()
    {
        var ticker = Machine<TickLooper>();
        ticker.staticDelta = 1f;
        ticker.randomDelta = 0.5f;
        var ticks = new List<double>();
        var last = machine.tick!.current;

        ticker.StartAnimation();
        // The second start must not add a second loop, which would show up as gaps shorter than a
        // second.
        ticker.StartAnimation();
        for (var frame = 0; frame < 600; frame++)
        {
            // There is no tick event, so a tick is noticed as a change of the group's current
            // index between frames.
            if (machine.tick.current != last || (ticks.Count == 0 && machine.tick.current >= 0))
            {
                ticks.Add(world.Clock.GameTime);
                last = machine.tick.current;
            }

            // The 100 frames after the end last 2 s, longer than the longest gap, so a loop still
            // running would tick again.
            if (frame == 500)
            {
                ticker.EndAnimation();
            }

            world.RunFrame();
        }

        var gaps = ticks.Zip(ticks.Skip(1), (a, b) => b - a).ToList();
        // 500 frames are 10 s: gaps of 1.5 s give 7 ticks and gaps of 1 s give 11.
        Assert.InRange(ticks.Count, 7, 11);
        // Ticks are seen only once a frame, so a gap of 1.5 s may read up to 20 ms longer.
        Assert.All(gaps, gap => Assert.InRange(gap, 0.999, 1.521));
        Assert.True(ticks[^1] <= 500 * 0.02 + 0.021);
        Assert.False(ticker.looping);
    }

    [Fact]
    public void The_reversable_sound_loops_the_plateau_and_plays_it_backwards_at_pitch_minus_one()
    {
        world.Audio.UseOfflineOutput();
        var sound = Machine<ReversableSound>();
        var source = sound.mAudioSource!.audioSource;

        sound.StartAnimation();
        world.RunFrame();
        // Moves playback up the ramp first, so there is something to play when it turns around.
        world.Audio.Render(12_000);
        Assert.Equal(("ramp", true, true), (source.Clip!.Name, source.Loop, source.IsPlaying));

        sound.BackwardAnimation();
        world.RunFrame();
        var rendered = world.Audio.Render(2_400);
        Assert.Equal(-1f, source.Pitch);
        // The ramp only rises, so a later sample below the first one means that it runs backwards.
        Assert.True(rendered[^2] < rendered[0]);

        sound.ForwardAnimation();
        Assert.Equal(1f, source.Pitch);
        sound.EndBackwardAnimation();
        Assert.False(source.IsPlaying);
        // The source is stopped but not marked spent.
        Assert.False(sound.mAudioSource.spent);
    }

    [Fact]
    public void The_end_animation_sound_plays_each_phase_on_a_fresh_shared_source()
    {
        var sound = Machine<EndAnimationSound>();
        var pool = sound.Entity.Get<AudioSourcePool>()!;

        // No frame runs between the calls, so each sound is still playing when the next one starts
        // and cannot give up its source.
        sound.StartAnimation();
        sound.ForwardAnimation();
        sound.BackwardAnimation();
        sound.EndAnimation();
        sound.EndBackwardAnimation();

        Assert.Equal(["start", "turnForward", "turnBackward", "end", "return"], pool.pool.Select(s => s.Clip!.Name));
        Assert.All(pool.pool, s => Assert.True(s.IsPlaying));
    }

    [Fact]
    public void The_engine_sound_loops_the_drill_engine_on_an_exclusive_source()
    {
        // No animation call follows: the loop has to start by itself within the one frame that
        // Machine runs.
        var engine = Machine<EngineSound>();
        var source = Assert.Single(engine.Entity.Get<AudioSourcePool>()!.exclusiveAudioSources);

        Assert.Equal(("engine", true, true), (source.Clip!.Name, source.Loop, source.IsPlaying));
    }

    [Theory]
    [InlineData(RollerAudioSourceFilterMode.Movement, 5f)]
    [InlineData(RollerAudioSourceFilterMode.Rotation, 2f)]
    public void The_roller_filter_reads_its_curves_at_the_body_speed(RollerAudioSourceFilterMode mode, float speed)
    {
        var entity = world.CreateEntity("Roller");
        var body = entity.Add<PhysicsBody>();
        body.UseGravity = false;
        entity.Add<CircleShape>();
        var source = entity.Add<SoundSource>();
        var filter = entity.Add<RollerAudioSourceFilter>();
        filter.input = mode;
        filter.pitchFilter = HermiteCurve.Linear(0, 1f, 10, 3f);
        filter.volumeFilter = HermiteCurve.Linear(0, 0f, 10, 96f);
        // (3, 4) has length 5, and a spin of -2 counts as speed 2, which are the two expected
        // inputs.
        body.Velocity = new Vector2(3, 4);
        body.AngularVelocity = -2f;

        world.RunFrame();

        // The body's own damping takes a little off its spin during the step.
        var x = filter.Speed(body);
        Assert.Equal(speed, x, 0.01f);
        // The pitch curve reads 1 + x/5 and the source gets its reciprocal: at speed 5 the curve
        // gives 2 and the pitch is 0.5.
        Assert.Equal(1f / (1f + (x / 5f)), source.Pitch, 0.0001f);
        // The volume curve gives a level of 9.6 per unit of speed, so speed 5 means level 48, a
        // gain of 1/256.
        Assert.Equal(SoundTool.DecibelToLinear(x * 9.6f), source.Volume, 0.0001f);
    }

    [Fact]
    public void The_preview_source_removes_its_object_once_the_clip_has_played()
    {
        var preview = world.CreateEntity("Preview").Add<EditorAudioSource>();
        preview.Play(SoundFixtures.Clip("preview", 0.1));
        world.RunFrame();
        Assert.True(preview.IsAlive && preview.localAudio!.IsPlaying);

        // Ten more frames are 0.2 s, past the end of the 0.1 s clip.
        world.RunFrames(10);
        Assert.False(preview.Entity.IsAlive);
    }
}
