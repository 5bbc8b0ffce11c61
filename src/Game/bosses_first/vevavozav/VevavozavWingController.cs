using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;

namespace Brassholm.BossesFirst;

/// <summary>The boss's wings: plays the wing clips that match the body's action and switches the claw kill zones.</summary>
public class VevavozavWingController : Behavior
{
    /// <summary>Front and back sprite of the right wing.</summary>
    public SpritePlayer? wingFrontFRight, wingBackFRight;

    /// <summary>Front and back sprite of the left wing.</summary>
    public SpritePlayer? wingFrontFLeft, wingBackFLeft;

    /// <summary>Kill zones of the claws, active while a claw strikes.</summary>
    public Entity? clawKillLeft, clawKillRight;

    /// <summary>The return to the idle clips is suppressed.</summary>
    [NotSerialized]
    public bool delayBlocked;

    /// <summary>The pose before the boss wakes; stays.</summary>
    public void WingsPreAwakePosition()
    {
        delayBlocked = true;
        Wings("Front_Wing_PreAwake", "Back_Wing_PreAwake", false);
    }

    /// <summary>The wake-up, then idle.</summary>
    public void WingsAwake() => Unblocked("Front_Wing_Awake", "Back_Wing_Awake");

    /// <summary>The idle clips.</summary>
    public void WingsIdle() => Wings("Front_Wing_Idle", "Back_Wing_Idle", false);

    /// <summary>The lightning strike, then idle.</summary>
    public void WingsLightningstrike() => Unblocked("Front_Wing_Lightningstrike", "Back_Wing_Lightningstrike");

    /// <summary>The crash landing, then idle.</summary>
    public void WingsCrashland() => Unblocked("Front_Wing_Attack_Crashland", "Back_Wing_Attack_Crashland");

    /// <summary>The egg laying, then idle.</summary>
    public void WingsLayEgg() => Unblocked("Front_Wing_Layegg", "Back_Wing_Layegg");

    /// <summary>The death; stays, and a pending return to idle no longer comes.</summary>
    public void WingsDeath()
    {
        delayBlocked = true;
        Wings("Front_Wing_Death", "Back_Wing_Death", false);
    }

    /// <summary>The pose of the dead boss, shown half a second after the sprites stop playing their own clips.</summary>
    public void WingsPostDeathPosition()
    {
        foreach (var sprite in Sprites())
        {
            if (sprite.Exists())
            {
                sprite!.PlayDefaultOnStart = false;
            }
        }

        StartRoutine(PostDeath(), nameof(WingsPostDeathPosition));
    }

    /// <summary>Switches the left claw's kill zone on.</summary>
    public void ClawLeftTurnOn() => SetActive(clawKillLeft, true);

    /// <summary>Switches the left claw's kill zone off.</summary>
    public void ClawLeftTurnOff() => SetActive(clawKillLeft, false);

    /// <summary>Switches the right claw's kill zone on.</summary>
    public void ClawRightTurnOn() => SetActive(clawKillRight, true);

    /// <summary>Switches the right claw's kill zone off.</summary>
    public void ClawRightTurnOff() => SetActive(clawKillRight, false);

    /// <summary>Both claw kill zones off.</summary>
    public void ResetAllClaws()
    {
        ClawLeftTurnOff();
        ClawRightTurnOff();
    }

    private void Unblocked(string front, string back)
    {
        delayBlocked = false;
        Wings(front, back, true);
    }

    private void Wings(string front, string back, bool returnToIdle)
    {
        Play(wingFrontFRight, front);
        Play(wingFrontFLeft, front);
        Play(wingBackFRight, back);
        Play(wingBackFLeft, back);
        if (returnToIdle)
        {
            StartRoutine(ReturnToIdle(wingFrontFRight.Exists() ? wingFrontFRight!.LengthOf(front) : 0), nameof(ReturnToIdle));
        }
    }

    private IEnumerator<Wait> ReturnToIdle(double seconds)
    {
        yield return Wait.Seconds(seconds);

        if (!delayBlocked)
        {
            WingsIdle();
        }
    }

    private IEnumerator<Wait> PostDeath()
    {
        yield return Wait.Seconds(0.5);

        Wings("Front_Wing_PostDeath", "Back_Wing_PostDeath", false);
    }

    private SpritePlayer?[] Sprites() => [wingFrontFRight, wingBackFRight, wingFrontFLeft, wingBackFLeft];

    private static void Play(SpritePlayer? sprite, string clip)
    {
        if (sprite.Exists() && sprite!.Has(clip))
        {
            sprite.Play(clip);
        }
    }

    private static void SetActive(Entity? entity, bool on)
    {
        if (entity.Exists())
        {
            entity!.SetActive(on);
        }
    }
}

/// <summary>Plays the wing beat when a wing clip asks for it; all wings share one lock, so at most one beat per 0.1 s.</summary>
public class VevavozavWingSoundConnection : Behavior
{
    /// <summary>Seconds a wing beat holds the lock.</summary>
    public const double LockSeconds = 0.1;

    /// <summary>The boss's pool.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The boss's sound set.</summary>
    [NotSerialized]
    public SoundSets.RuvovuraSounds? localSoundConfig;

    /// <summary>The scene root's clip store.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    private SoundGroupMany? wingBeat;

    /// <summary>A wing beat started less than 0.1 s ago.</summary>
    public static bool isPlaying
    {
        get => WorldSlot<Statics>.Value.isPlaying;
        set => WorldSlot<Statics>.Value.isPlaying = value;
    }

    /// <summary>The wing clips' event: one beat unless one just started.</summary>
    public void WingSound()
    {
        if (isPlaying)
        {
            return;
        }

        isPlaying = true;
        SoundConfig.play(audioSources.Exists() ? audioSources!.GetIdle() : null, wingBeat, SoundPriority.Default, sceneSounds);
        StartRoutine(Unlock(), nameof(Unlock));
    }

    protected override void OnStart()
    {
        audioSources = Vevavozav.boss?.audioSources;
        localSoundConfig = Audio.SoundConfig.config?.ruvovura;
        wingBeat = BossSoundGroups.Find<SoundGroupMany>(localSoundConfig, "wingBeat");
        sceneSounds = Entity.Root.Get<SceneSounds>();
    }

    private IEnumerator<Wait> Unlock()
    {
        yield return Wait.Seconds(LockSeconds);

        isPlaying = false;
    }

    private sealed class Statics
    {
        public bool isPlaying;
    }
}
