using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.BossesFirst;

/// <summary>The kill fields of stage two: left and right rows switched pair by pair with a sound each.</summary>
public class NicoStageTwo : SceneBehaviour
{
    /// <summary>The gun fight's sound set.</summary>
    [NotSerialized]
    public VererozSounds? localSoundConfig;

    /// <summary>The clip store of the scene root.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The pool on this object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>Left-hand fields in switching order.</summary>
    public List<Entity> killFieldsLeft = [];

    /// <summary>Right-hand fields; entry i pairs with left entry i.</summary>
    public List<Entity> killFieldsRight = [];

    private bool enabledOnce;

    /// <summary>The routine that switches the pairs one after another, waiting after each.</summary>
    public IEnumerator<Wait> SetStageState(bool on, float delayPerField)
    {
        for (var i = 0; i < killFieldsLeft.Count; i++)
        {
            Set(killFieldsLeft[i], on);
            if (i < killFieldsRight.Count)
            {
                Set(killFieldsRight[i], on);
            }

            var source = audioSources.Exists() ? audioSources!.GetIdle() : null;
            if (on)
            {
                SoundConfig.play(source, localSoundConfig?.killfieldOn, SoundPriority.Default, sceneSounds);
            }
            else
            {
                SoundConfig.play(source, localSoundConfig?.killfieldOff, SoundPriority.Default, sceneSounds);
            }

            yield return Wait.Seconds(Math.Round(delayPerField, 6));
        }
    }

    /// <summary>Switches the fields on, 0.5 s apart.</summary>
    public void StageActivator() => StartRoutine(SetStageState(true, 0.5f));

    /// <summary>Switches the fields off, 0.5 s apart.</summary>
    public void StageDeactivator() => StartRoutine(SetStageState(false, 0.5f));

    /// <summary>Switches the fields off, 0.2 s apart.</summary>
    public void StageQuickDeactivator() => StartRoutine(SetStageState(false, 0.2f));

    /// <summary>Every field off at once.</summary>
    public void ResetFields()
    {
        SetAll(killFieldsLeft);
        SetAll(killFieldsRight);
    }

    /// <inheritdoc/>
    public override void OnSceneExit()
    {
        base.OnSceneExit();
        StopAllRoutines();
        ResetFields();
    }

    protected override void OnWake()
    {
        if (killFieldsRight.Count < killFieldsLeft.Count)
        {
            World.Log.Error($"Kill fields {Entity.Path} have {killFieldsLeft.Count} left and only {killFieldsRight.Count} right; the unpaired left ones switch alone", Entity);
        }

        localSoundConfig = SoundConfig.config?.vereroz;
        audioSources = AudioSourcePool.On(Entity);
    }

    protected override void OnEnable()
    {
        if (!enabledOnce)
        {
            enabledOnce = true;
            sceneSounds = Entity.Root.Get<SceneSounds>();
            ResetFields();
        }
    }

    private static void SetAll(List<Entity> fields)
    {
        foreach (var field in fields)
        {
            Set(field, false);
        }
    }

    private static void Set(Entity? field, bool on)
    {
        if (field.Exists())
        {
            field!.SetActive(on);
        }
    }
}

/// <summary>Four fixed pairs of kill fields, switched on a second apart and off two seconds apart by the scene's content.</summary>
public class NicoStageThree : SceneBehaviour
{
    /// <summary>The right-hand field of each pair.</summary>
    public Entity? killFieldOneRight, killFieldTwoRight, killFieldThreeRight, killFieldFourRight;

    /// <summary>The left-hand field of each pair.</summary>
    public Entity? killFieldOneLeft, killFieldTwoLeft, killFieldThreeLeft, killFieldFourLeft;

    /// <summary>Switches the pairs on from One to Four.</summary>
    public void StageActivator() => StartRoutine(StageActivate(), nameof(StageActivate));

    /// <summary>Switches the pairs off from Four to One.</summary>
    public void StageDeactivator() => StartRoutine(StageDeactivate(), nameof(StageDeactivate));

    /// <inheritdoc/>
    public override void OnSceneExit()
    {
        base.OnSceneExit();
        StopAllRoutines();
        Pair(killFieldFourRight, killFieldFourLeft, false);
        Pair(killFieldThreeRight, killFieldThreeLeft, false);
        Pair(killFieldTwoRight, killFieldTwoLeft, false);
        Pair(killFieldOneRight, killFieldOneLeft, false);
    }

    private IEnumerator<Wait> StageActivate()
    {
        World.Log.Info("Activating", Entity);
        Pair(killFieldOneRight, killFieldOneLeft, true);
        yield return Wait.Seconds(1);
        Pair(killFieldTwoRight, killFieldTwoLeft, true);
        yield return Wait.Seconds(1);
        Pair(killFieldThreeRight, killFieldThreeLeft, true);
        yield return Wait.Seconds(1);
        Pair(killFieldFourRight, killFieldFourLeft, true);
    }

    private IEnumerator<Wait> StageDeactivate()
    {
        Pair(killFieldFourRight, killFieldFourLeft, false);
        yield return Wait.Seconds(2);
        Pair(killFieldThreeRight, killFieldThreeLeft, false);
        yield return Wait.Seconds(2);
        Pair(killFieldTwoRight, killFieldTwoLeft, false);
        yield return Wait.Seconds(2);
        Pair(killFieldOneRight, killFieldOneLeft, false);
    }

    private static void Pair(Entity? right, Entity? left, bool on)
    {
        if (right.Exists())
        {
            right!.SetActive(on);
        }

        if (left.Exists())
        {
            left!.SetActive(on);
        }
    }
}
