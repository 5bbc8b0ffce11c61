using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.SoundSets;

namespace Brassholm.Magnetism;

/// <summary>
/// A physical push button: a sprung key that fires the receivers on the button's object when it reaches its trigger
/// limit, and re-arms when it springs back to a recharge limit. A locking button stays down once pressed (optionally
/// saved as an open barrier), and may hide itself or turn its solid boxes into triggers afterwards. Its clip player
/// holds the pressed motion as the default clip and the locking and hiding clips by name.
/// </summary>
public partial class SpringButton : PBTrigger, ISceneBehaviour
{
    /// <summary>The button locks down when it triggers.</summary>
    public bool locking;

    /// <summary>A locking button stores its locked state as the barrier bit <see cref="saveKey"/>.</summary>
    public bool useSaving;

    /// <summary>A locking button without saving starts, and is reset, in the pushed state.</summary>
    public bool startsPushed;

    /// <summary>After locking, the button hides (after <see cref="waitBeforeHide"/>).</summary>
    public bool willHide;

    /// <summary>After locking, the button's solid boxes become triggers (after <see cref="waitBeforeHide"/>).</summary>
    public bool willBecomeGhost;

    /// <summary>Seconds between locking and hiding or ghosting.</summary>
    public float waitBeforeHide;

    /// <summary>The barrier flag that records the locked state.</summary>
    public Barrier saveKey;

    /// <summary>The button has been hidden at least once, by its own locking or by <see cref="Hide"/>; never cleared.</summary>
    public bool hidManually;

    /// <summary>The spring-button sounds, retained while the button lives.</summary>
    [NotSerialized]
    public SpringButtonSounds? localSoundConfig;

    /// <summary>The clip store of the button's scene, taken at start.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The object's source pool, added when missing.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The first player-sensitive area among the button's children, if any.</summary>
    [NotSerialized]
    public IPlayerSensitive? playerSensitiveArea;

    /// <summary>The boxes of the button's hierarchy that were solid when it woke.</summary>
    [NotSerialized]
    public List<BoxShape> ghostableTriggers = [];

    /// <summary>The object whose receivers are told when the button re-arms.</summary>
    public Entity? reloadPBTarget;

    /// <summary>The receivers of <see cref="reloadPBTarget"/>, collected at wake-up.</summary>
    [NotSerialized]
    public List<IPBListener> reloadListeners = [];

    /// <summary>The button is armed: the next trigger fires the receivers.</summary>
    [NotSerialized]
    public bool ready = true;

    /// <summary>Name of the locking clip.</summary>
    public string lockingAnimationName = "SpringButtonPersistentLock";

    /// <summary>Name of the hiding clip.</summary>
    public string hidingAnimationName = "SpringButtonPersistentHide";

    /// <summary>The button is hidden.</summary>
    [NotSerialized]
    public bool hidden;

    private SpringButtonKey? _key;
    private PropertyClipPlayer? clips;
    private Action<SavedGameState>? applySaved;

    /// <summary>The key; set by the key when it wakes.</summary>
    [NotSerialized]
    public SpringButtonKey? key
    {
        get => _key;
        set => _key = value;
    }

    /// <summary>Does nothing: the button is not switched off with its scene's initialisation.</summary>
    public void OnSceneInit()
    {
    }

    /// <summary>An unsaved locking button returns to its start state each time its scene is entered.</summary>
    public void OnSceneEnter()
    {
        if (locking && (!useSaving || startsPushed))
        {
            StopAllRoutines();
            SetUsed(startsPushed, willHide || hidManually);
        }
    }

    /// <summary>Does nothing.</summary>
    public void OnSceneExit()
    {
    }

    /// <summary>The key reached the trigger limit: an armed button fires; a locking one locks down.</summary>
    public void Trig()
    {
        if (ready)
        {
            PushButton();
        }

        if (locking && ready)
        {
            if (DefaultState() is { } pressed)
            {
                pressed.NormalizedTime = 1;
                clips!.Sample();
            }

            if (audioSources.Exists())
            {
                SoundConfig.play(audioSources!.GetIdle(), localSoundConfig?.activateButton, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
            }

            if (Clip(lockingAnimationName) is { } lockClip)
            {
                lockClip.Speed = 1;
                clips!.Play(lockingAnimationName);
            }

            if (key.Exists())
            {
                key!.Lock();
            }

            if (useSaving)
            {
                SavedGame.SaveBarrierOpen(saveKey);
            }

            if (willHide)
            {
                hidManually = true;
                StartRoutine(HideRoutine());
            }

            if (willBecomeGhost)
            {
                StartRoutine(GhostRoutine());
            }
        }

        ready = false;
    }

    /// <summary>The key came back to a recharge limit: re-arms and tells the reload receivers.</summary>
    public void Reload()
    {
        ready = true;
        for (var i = 0; i < reloadListeners.Count; i++)
        {
            var listener = reloadListeners[i];
            if (listener is not null && (listener is not Component c || c.Exists()))
            {
                listener.OnPushButton();
            }
        }
    }

    /// <summary>Lets the pressed clip follow the key: sets its normalised time, clamped to [0, 1].</summary>
    public void SetAnimationProgress(float t)
    {
        if (DefaultState() is { } pressed)
        {
            pressed.NormalizedTime = t < 0f ? 0f : t > 1f ? 1f : t;
        }
    }

    /// <summary>Shows the button pushed or released at once.</summary>
    public void SetUsed(bool down) => SetUsed(down, false);

    /// <summary>
    /// Shows the button pushed (locked, not armed) or released (armed) at once; the hiding clip is set too when the
    /// button hides by itself or <paramref name="forceHide"/> asks for it.
    /// </summary>
    public void SetUsed(bool down, bool forceHide)
    {
        var at = down ? 1.0 : 0.0;
        var lockClip = Clip(lockingAnimationName);
        if (lockClip is not null)
        {
            clips!.Play(lockingAnimationName);
            lockClip.NormalizedTime = at;
        }

        if (key.Exists())
        {
            if (down)
            {
                key!.Lock();
            }
            else
            {
                key!.Reset();
            }
        }

        if (lockClip is not null)
        {
            lockClip.Speed = 0;
            clips!.Sample();
        }

        if (willBecomeGhost && down)
        {
            CollidersAreTriggers(true);
        }

        if (willHide || forceHide)
        {
            if (Clip(hidingAnimationName) is { } hideClip)
            {
                clips!.Play(hidingAnimationName);
                hideClip.NormalizedTime = at;
                hideClip.Speed = 0;
                clips.Sample();
            }

            hidden = down;
        }

        // A pushed button is never armed: its key is held kinematic and cannot come back to a recharge limit.
        ready = !down;
        if (DefaultState() is { } pressed)
        {
            clips!.Play(pressed.Name);
            pressed.NormalizedTime = at;
            pressed.Speed = 0;
            clips.Sample();
        }
    }

    /// <summary>Hides the button (shown pushed) after <see cref="waitBeforeHide"/>.</summary>
    public void Hide()
    {
        hidManually = true;
        StartRoutine(HideRoutine());
    }

    /// <summary>Turns the solid boxes into triggers after <see cref="waitBeforeHide"/>.</summary>
    public void Ghost() => StartRoutine(GhostRoutine());

    /// <summary>Shows a hidden button again, lets the key spring back up and re-arms the button.</summary>
    public void Release() => StartRoutine(ReleaseRoutine());

    /// <summary>Shows a hidden button again by playing the hiding clip backwards.</summary>
    public void StartUnhide() => StartRoutine(UnhideRoutine());

    /// <summary>Sets the trigger flag of every box that was solid when the button woke.</summary>
    public void CollidersAreTriggers(bool isTrigger)
    {
        for (var i = 0; i < ghostableTriggers.Count; i++)
        {
            if (ghostableTriggers[i].Exists())
            {
                ghostableTriggers[i].trigger = isTrigger;
            }
        }
    }

    /// <summary>The wake-up step: receivers, sounds, pool, sensitive area, ghostable boxes and reload receivers.</summary>
    protected override void OnWake()
    {
        base.OnWake();
        localSoundConfig = SoundConfig.config?.springButton;
        localSoundConfig?.Retain();
        audioSources = AudioSourcePool.On(Entity);
        playerSensitiveArea = Entity.GetInChildren<IPlayerSensitive>();
        var boxes = new List<BoxShape>();
        Entity.GetAllInChildren(boxes);
        for (var i = 0; i < boxes.Count; i++)
        {
            if (!boxes[i].trigger)
            {
                ghostableTriggers.Add(boxes[i]);
            }
        }

        PBPushGuard.Collect(reloadPBTarget, reloadListeners);
        clips = Entity.Get<PropertyClipPlayer>();
        CheckClips();
    }

    protected override void OnEnable() => InitClips();

    protected override void OnStart()
    {
        sceneSounds = Entity.Root.Get<SceneSounds>();
        if (!locking)
        {
            InitClips();
        }
        else if (useSaving)
        {
            SavedGame.Load(applySaved ??= ApplySaved);
        }
        else if (startsPushed)
        {
            SetUsed(true, false);
        }
    }

    protected override void OnDestroy() => localSoundConfig?.Release();

    private void ApplySaved(SavedGameState state)
    {
        if (locking && IsAlive)
        {
            SetUsed((state.openBarriers & saveKey) != 0, false);
        }
    }

    private void InitClips()
    {
        if (DefaultState() is { } pressed)
        {
            clips!.Play(pressed.Name);
            pressed.NormalizedTime = 0;
            pressed.Speed = 0;
        }

        ready = true;
    }

    private PropertyClipState? DefaultState() => clips.Exists() && clips!.DefaultClip is { } name ? Clip(name) : null;

    // Missing clips were reported at wake-up; here they are skipped silently.
    private PropertyClipState? Clip(string? name) =>
        clips.Exists() && name is not null && clips!.Has(name) ? clips[name] : null;

    private void CheckClips()
    {
        if (!clips.Exists())
        {
            World.Log.Warning("SpringButton '" + Entity.Path + "' has no clip player: it fires but does not animate", Entity);
            return;
        }

        string? missing = null;
        if (string.IsNullOrEmpty(clips!.DefaultClip) || !clips.Has(clips.DefaultClip))
        {
            missing = "its default (pressed) clip";
        }

        if (locking && !clips.Has(lockingAnimationName))
        {
            missing = (missing is null ? string.Empty : missing + ", ") + "'" + lockingAnimationName + "'";
        }

        if ((locking && willHide) && !clips.Has(hidingAnimationName))
        {
            missing = (missing is null ? string.Empty : missing + ", ") + "'" + hidingAnimationName + "'";
        }

        if (missing is not null)
        {
            World.Log.Warning("SpringButton '" + Entity.Path + "' lacks " + missing + ": those steps are skipped", Entity);
        }
    }
}
