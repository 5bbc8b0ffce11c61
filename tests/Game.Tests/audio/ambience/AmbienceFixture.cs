using System;
using Brassholm.Audio;
using Brassholm.Engine;

namespace Brassholm.Game.Tests.Audio;

/// <summary>
/// A world of 0.01 s frames with a database of a 12 s loop ("wind"), a 30 s loop ("rain") and a 12 s one-shot
/// ("bell"), and the eight channels once <see cref="CreateChannels"/> ran.
/// </summary>
internal sealed class AmbienceFixture : IDisposable
{
    public const double Frame = 0.01;

    public AmbienceFixture()
    {
        World = GameWorld.Create(Log, frameLengthNanoseconds: 10_000_000);
        var database = new AmbienceDatabase();
        foreach (var (key, volume, classification) in new[]
        {
            ("wind", 90f, AmbienceClassification.Ambience),
            ("rain", 80f, AmbienceClassification.Ambience),
            ("bell", 96f, AmbienceClassification.Ambience),
            ("theme", 84f, AmbienceClassification.Music),
        })
        {
            database.keys.Add(key);
            database.values.Add(new AmbienceSet { name = key + " track", classification = classification, defaultVolume = volume, clipLinkPath = "Sounds/Links/9" });
        }

        AmbienceConfig.config = new AmbienceConfig { database = database };
    }

    public LogCapture Log { get; } = new();

    public World World { get; }

    public SoundClip Wind { get; } = SoundFixtures.Clip("wind", 12);

    public SoundClip Rain { get; } = SoundFixtures.Clip("rain", 30);

    public SoundClip Bell { get; } = SoundFixtures.Clip("bell", 12);

    /// <summary>The parent object, made on a root of its own.</summary>
    public AmbienceControllerParent CreateChannels() => World.CreateEntity("Ambience").Add<AmbienceControllerParent>();

    public static AmbienceController Channel(AmbienceControllerIndex index) => AmbienceController.controllers[(int)index];

    /// <summary>A start command on A1 unless another channel is given.</summary>
    public static AmbienceTriggerCommand Start(
        string name, SoundClip clip, float volume = 96f, AmbiencePriority priority = AmbiencePriority.Secondary, float fade = 0f,
        float duration = 0f, AmbienceControllerIndex channel = AmbienceControllerIndex.A1) => new()
        {
            controllerIndex = channel,
            name = name,
            clip = clip,
            volume = volume,
            priority = priority,
            audioPriority = SoundPriority.Ambience,
            fadeInTime = fade,
            duration = duration,
        };

    /// <summary>A stop command on A1 unless another channel is given.</summary>
    public static AmbienceTriggerCommand Stop(
        AmbiencePriority priority = AmbiencePriority.Secondary, float fade = 0f, AmbienceControllerIndex channel = AmbienceControllerIndex.A1) => new()
        {
            controllerIndex = channel,
            name = string.Empty,
            priority = priority,
            cancelFadeOutTime = fade,
        };

    /// <summary>Runs whole frames for the given seconds of game time.</summary>
    public void Run(double seconds) => World.RunFrames((int)Math.Round(seconds / Frame));

    public void Dispose()
    {
        AmbienceConfig.config = null;
        World.Dispose();
    }
}
