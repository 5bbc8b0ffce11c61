/*
 * Covers what happens on the audio thread: failures there become silence plus a later log entry,
 * and filters there can reach per-world state. Both tests call SdlAudioDevice.Fill from a thread
 * of their own and join it before checking results. AudioCallbackFaults carries failures across:
 * the audio side records, and the world side calls Report.
 */
using System;
using System.Threading;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class AudioCallbackFaultsTests
{
    [Fact]
    public void A_failing_callback_plays_silence_and_the_world_thread_reports_each_kind_once_with_the_count()
    {
        var capture = new LogCapture();
        var log = new Logger();
        log.AddSink(capture);
        var faults = new AudioCallbackFaults();

        // A target without a mixer fails on every buffer, as a fault inside the mixer would.
        var broken = new SdlAudioDevice.CallbackTarget(null!, faults);
        var audioThread = new Thread(() =>
        {
            var buffer = new float[64];
            for (var i = 0; i < 20; i++)
            {
                // Refilled with a non-zero value each time, so the zeros checked below must have
                // been written by Fill.
                buffer.AsSpan().Fill(0.5f);
                SdlAudioDevice.Fill(broken, buffer);
                Assert.All(buffer, sample => Assert.Equal(0f, sample));
            }

            // A second exception type, recorded directly, to show that kinds are reported
            // separately.
            faults.Record(new InvalidOperationException("voice table"));
        });
        audioThread.Start();
        audioThread.Join();

        faults.Report(log);
        // The repeated call must add nothing, as both kinds have been reported and no new failure
        // came in.
        faults.Report(log);

        Assert.Equal(21, faults.Count);
        var errors = capture.At(LogLevel.Error);
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("NullReferenceException in the audio callback", errors[0].Message, StringComparison.Ordinal);
        // The figure is the total over all kinds, 20 failed buffers plus the one recorded
        // directly, not the count for this kind.
        Assert.Contains("(21 failed so far)", errors[0].Message, StringComparison.Ordinal);
        Assert.StartsWith("InvalidOperationException in the audio callback: voice table", errors[1].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Filters_on_the_audio_thread_reach_the_state_of_their_mixers_world()
    {
        using var test = new TestWorld();
        // Written on the test thread; the filter later reads the same slot from another thread,
        // where it must resolve to the mixer's world.
        WorldSlot<FilterState>.Value.gain = 0.25f;
        var mixer = test.World.Audio.Mixer;
        var filter = new StateFilter();
        mixer.SetListenerFilters([filter]);
        var target = new SdlAudioDevice.CallbackTarget(mixer, new AudioCallbackFaults());

        var audioThread = new Thread(() => SdlAudioDevice.Fill(target, new float[64]));
        audioThread.Start();
        audioThread.Join();

        // Fill turns exceptions into recorded faults, so without this check a failed lookup would
        // show only as an unchanged value.
        Assert.Equal(0, target.Faults.Count);
        Assert.Equal(0.25f, filter.seen);
    }

    private sealed class FilterState
    {
        public float gain;
    }

    private sealed class StateFilter : IAudioFilter
    {
        /// <summary>
        /// Starts at -1 so that a filter that never ran can be told from one that read a fresh
        /// state, whose gain is 0.
        /// </summary>
        public float seen = -1;

        public void ProcessBuffer(Span<float> samples, int channels) => seen = WorldSlot<FilterState>.Value.gain;
    }
}
