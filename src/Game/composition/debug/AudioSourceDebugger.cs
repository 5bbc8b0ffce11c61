using System.Collections.Generic;
using System.Globalization;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.SoundSets;

namespace Brassholm.Composition;

/// <summary>
/// Sound-priority test: holding the number-row key 0, 1 or 2 plays the test sound 32 times, one second apart, each on
/// a source of its own, at priority 0 or just above or below the player's, to show how many sources of a priority stay
/// audible.
/// </summary>
public sealed class AudioSourceDebugger : Behavior
{
    private const int Repeats = 32;

    /// <summary>The test set of the sound configuration, retained while the tool lives.</summary>
    [NotSerialized]
    public DebugSounds? localSoundConfig;

    /// <summary>The pool on this object; each of its sources sits on a child object of its own.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The clip store of the tool's root object.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>True while a test runs.</summary>
    [NotSerialized]
    public bool testing;

    /// <summary>The channel of the running test, -1 when idle.</summary>
    [NotSerialized]
    public int testIndex = -1;

    /// <summary>The priority of the running test.</summary>
    [NotSerialized]
    public int testPriority;

    protected override void OnWake()
    {
        localSoundConfig = SoundConfig.config?.test;
        if (localSoundConfig?.test?.sound_ref is not { clipLinkPath.Length: > 0 })
        {
            World.Log.Warning("AudioSourceDebugger: the sound configuration has no test sound; its tests stay silent", Entity);
        }

        localSoundConfig?.Retain();
        audioSources = AudioSourcePool.On(Entity);
        audioSources.createChildObjects = true;
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnDestroy() => localSoundConfig?.Release();

    protected override void OnStep()
    {
        var input = World.Input;
        for (var key = 0; key < 3; key++)
        {
            if (input.Held('0' + key))
            {
                var priority = key switch
                {
                    0 => 0,
                    1 => SoundPriority.PlayerPriority - 1,
                    _ => SoundPriority.PlayerPriority + 1,
                };
                StartRoutine(Test(priority, Repeats));
            }
        }
    }

    protected override void OnGui()
    {
        if (testIndex >= 0)
        {
            World.Gui.Label(string.Create(CultureInfo.InvariantCulture, $"AudioSourceDebugger priority:{testPriority}, channel:{testIndex}"));
        }
    }

    private IEnumerator<Wait> Test(int priority, int repeats)
    {
        if (testing)
        {
            yield break;
        }

        testing = true;
        // Set by the test that runs, so a key pressed during a test does not change the priority shown.
        testPriority = priority;
        try
        {
            for (var i = 0; i < repeats; i++)
            {
                testIndex = i;
                if (audioSources.Exists())
                {
                    SoundConfig.play(audioSources!.GetIdle(), localSoundConfig?.test, testPriority, sceneSounds);
                }

                yield return Wait.Seconds(1);
            }

            for (var i = Entity.ChildCount - 1; i >= 0; i--)
            {
                Entity.GetChild(i).Destroy();
            }

            testIndex = -1;
            World.Log.Info("ready", Entity);
        }
        finally
        {
            // Also when the routine ends early (the object was deactivated), so a later key starts a new test.
            testIndex = -1;
            testing = false;
        }
    }
}
