/*
 * Guards the audio path against per-frame garbage. Sixteen looping sources, each with a filter,
 * play to a listener with reverb while their position and volume change on each frame. A warm-up
 * of 120 frames runs first, then 600 more are measured and must allocate zero bytes.
 */
using System;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class AudioAllocationTests
{
    [Fact]
    public void Sixteen_moving_sources_with_filters_and_reverb_allocate_nothing_per_frame_after_warm_up()
    {
        using var world = TestWorld.Checked(new WorldOptions { Capture = new LogCapture() });
        var listener = world.CreateEntity("Listener").Add<SoundListener>();
        listener.ReverbEnabled = true;
        var clip = TestClips.Ramp(30_000);
        var sources = new SoundSource[16];
        for (var i = 0; i < sources.Length; i++)
        {
            var source = world.CreateEntity("Source").Add<SoundSource>();
            source.Entity.Add<HalvingFilter>();
            source.Clip = clip;
            source.Loop = true;
            source.SpatialBlend = 1f;
            // Even sources play at 1.25 and odd ones at -0.75, so positive and negative pitch are
            // both exercised.
            source.Pitch = i % 2 == 0 ? 1.25f : -0.75f;
            source.Play();
            sources[i] = source;
        }

        void Frame(int n)
        {
            for (var i = 0; i < sources.Length; i++)
            {
                sources[i].Entity.Position = new Vector3(n * 0.01f * i, 1, 0);
                // Volume cycles through 0.50 to 0.59 over ten frames, so it differs from the frame
                // before on each step.
                sources[i].Volume = 0.5f + ((n % 10) * 0.01f);
            }

            world.RunFrame();
        }

        for (var n = 0; n < 120; n++)
        {
            Frame(n);
        }

        // Kept outside the measured delegate so that movement carries on from the warm-up instead
        // of jumping back to frame 0.
        var frame = 120;
        var allocated = AllocationCounter.Measure(() =>
        {
            for (var end = frame + 600; frame < end; frame++)
            {
                Frame(frame);
            }
        });

        Assert.Equal(0, allocated);
        // Silent sources could also allocate nothing, so this shows that the measured frames had
        // sound to process.
        Assert.All(sources, source => Assert.True(source.IsPlaying));
    }

    private sealed class HalvingFilter : Behavior, IAudioFilter
    {
        public void ProcessBuffer(Span<float> samples, int channels)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= 0.5f;
            }
        }
    }
}
