using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.SoundSets;

namespace Brassholm.Triggers;

/// <summary>
/// A door with a wheel of 15 marks: a push counts the found scrolls up the wheel, and with 15 or more the door opens;
/// with fewer the count fails and runs back down. Once the scroll barrier is open the door shows open from the start.
/// </summary>
public sealed class OrbChartWheel : Behavior, IPBListener
{
    /// <summary>The marks on the wheel, and the scrolls the door asks for.</summary>
    public const int orbsInChart = 15;

    /// <summary>One clip player per mark, mark 0 first.</summary>
    public PropertyClipPlayer?[] representations = new PropertyClipPlayer?[orbsInChart];

    /// <summary>The share of a mark's clip waited between marks when counting up.</summary>
    public float forwardDeltaRelative;

    /// <summary>The share of a mark's clip waited between marks when counting down.</summary>
    public float backwardDeltaRelative;

    /// <summary>The door: its clip player and its receivers.</summary>
    public Entity? successTarget;

    /// <summary>What starts the count; switched off once the door is open.</summary>
    public Entity? activatorTarget;

    /// <summary>The door's receivers, in component order.</summary>
    [NotSerialized]
    public List<IPBListener> successListeners = [];

    /// <summary>The door's sound set.</summary>
    [NotSerialized]
    public OrbDoorSounds? localSoundConfig;

    /// <summary>The clip store of the root object.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The sound sources of this object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    private bool reportedMissingMark;

    /// <summary>Starts a count; a count already running goes on beside it.</summary>
    public void OnPushButton() => StartRoutine(Count());

    /// <summary>
    /// Runs the mark's default clip from the normalised time at the speed, and gives the seconds to wait: the clip's
    /// length times <paramref name="relativeWait"/>. A mark without a clip player or clip waits nothing.
    /// </summary>
    public float AnimateRepresentation(int index, float normTime, float normSpeed, float relativeWait)
    {
        var mark = index >= 0 && index < representations.Length ? representations[index] : null;
        if (AnimationClips.DefaultState(mark) is not { } state)
        {
            if (reportedMissingMark)
            {
                return 0;
            }

            reportedMissingMark = true;
            World.Log.Error("Scroll wheel " + Entity.Path + " has no mark clip at " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; marks without one are skipped", Entity);
            return 0;
        }

        // The time is set after the play, which would otherwise rewind a clip standing at the end it runs toward.
        state.Speed = normSpeed;
        mark!.Play(state.Name);
        state.NormalizedTime = normTime;
        return (float)(state.Length * relativeWait);
    }

    /// <summary>Shows the door and every mark at their end, pushing nothing.</summary>
    public void SetOpen()
    {
        if (successTarget.Exists())
        {
            var door = successTarget!.Get<PropertyClipPlayer>();
            ShowEnd(door, door?.DefaultClip);
            var activators = successTarget.Components;
            for (var i = 0; i < activators.Count; i++)
            {
                if (activators[i] is PBAnimationActivator activator)
                {
                    // Without its own target the activator plays the door's clip player, as its push would.
                    var player = activator.customAnimationTarget.Exists() ? activator.customAnimationTarget : door;
                    ShowEnd(player, activator.animationName);
                }
            }
        }

        for (var i = 0; i < orbsInChart; i++)
        {
            AnimateRepresentation(i, 1, 1, 1);
        }
    }

    protected override void OnWake()
    {
        localSoundConfig = SoundConfig.config?.orbDoor;
        localSoundConfig?.Retain();
        audioSources = AudioSourcePool.On(Entity);
        PBPushGuard.Collect(successTarget, successListeners);
    }

    protected override void OnStart()
    {
        sceneSounds = Entity.Root.Get<SceneSounds>();
        var open = false;
        SavedGame.Load(state => open = (state.openBarriers & Barrier.Orb) != 0);
        if (open)
        {
            activatorTarget?.SetActive(false);
            SetOpen();
        }
    }

    protected override void OnDestroy() => localSoundConfig?.Release();

    private static void ShowEnd(PropertyClipPlayer? player, string? clip)
    {
        if (!player.Exists() || clip is null || !player!.Has(clip))
        {
            return;
        }

        // The player's default clip is what plays; the named clip's state is moved to its end first.
        var state = player[clip]!;
        state.Speed = 1;
        if (player.DefaultClip is { } defaultClip && player.Has(defaultClip))
        {
            player.Play(defaultClip);
        }

        state.NormalizedTime = 1;
    }

    private void Play(SoundGroupOne? group, int priority) => SoundConfig.play(audioSources?.GetIdle(), group, priority, sceneSounds);

    private void Play(SoundGroupMany? group, int priority) => SoundConfig.play(audioSources?.GetIdle(), group, priority, sceneSounds);

    private IEnumerator<Wait> Count()
    {
        var found = 0;
        SavedGame.Load(state => found = state.orbsFound.NumTrue);
        var success = found > orbsInChart - 1;
        var n = Math.Min(found, orbsInChart);
        Play(localSoundConfig?.count_start, SoundPriority.Default);
        for (var i = 0; i < n; i++)
        {
            Play(localSoundConfig?.tick, SoundPriority.Default + 5);
            yield return Wait.Seconds(AnimateRepresentation(i, 0, 1, i == n - 1 ? 1 : forwardDeltaRelative));
        }

        if (success)
        {
            PBPushGuard.Forward(this, successListeners);
            Play(localSoundConfig?.door_open, SoundPriority.Default);
            yield break;
        }

        Play(localSoundConfig?.fail_start, SoundPriority.Default);
        for (var i = n - 1; i >= 0; i--)
        {
            Play(localSoundConfig?.fail_tick, SoundPriority.Default + 5);
            yield return Wait.Seconds(AnimateRepresentation(i, 1, -1, backwardDeltaRelative));
        }

        Play(localSoundConfig?.fail_end, SoundPriority.Default);
    }
}
