using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Magnetism;

/// <summary>
/// The walker crusher: counts one signal per delivered walker and crushes on the sixth, then opens (at the end event
/// of its "crush" clip) to show the charged ball behind an electrified zone. Its count survives scene visits.
/// </summary>
public class VWCrusher : SceneBehaviour, IPBListener
{
    /// <summary>Signals that make the crusher crush.</summary>
    public const int CrushCount = 6;

    /// <summary>The ball shown when the crusher opens.</summary>
    public Entity? vwBall;

    /// <summary>The kill zone shown when the crusher opens.</summary>
    public Entity? killZone;

    /// <summary>The first electricity shown when the crusher opens.</summary>
    public Entity? electricityOne;

    /// <summary>The second electricity shown when the crusher opens.</summary>
    public Entity? electricityTwo;

    /// <summary>The door that opens with the crusher; plays its default clip.</summary>
    public PropertyClipPlayer? metalDoor;

    /// <summary>The first cog.</summary>
    public PropertyClipPlayer? cogOne;

    /// <summary>The second cog.</summary>
    public PropertyClipPlayer? cogTwo;

    /// <summary>The third cog.</summary>
    public PropertyClipPlayer? cogThree;

    /// <summary>The fourth cog.</summary>
    public PropertyClipPlayer? cogFour;

    /// <summary>Signals counted towards the next crush.</summary>
    public int vwCount;

    /// <summary>The compactor sounds (not retained).</summary>
    [NotSerialized]
    public CompactorSounds? localSoundConfig;

    /// <summary>The scene's clip store.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The pool on the crusher's object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The source reserved from the pool for the crush.</summary>
    [NotSerialized]
    public SoundSource? audioSource;

    private PropertyClipPlayer? animation;

    /// <summary>Closes the crusher and hides what it guards; the count is kept.</summary>
    public override void OnSceneEnter()
    {
        Play(animation, "closed");
        SetActive(vwBall, false);
        SetActive(killZone, false);
        SetActive(electricityOne, false);
        SetActive(electricityTwo, false);
        if (metalDoor.Exists() && metalDoor!.DefaultClip is { } door && metalDoor.Has(door))
        {
            metalDoor.Play(door);
            metalDoor.Rewind();
            metalDoor.Sample();
            metalDoor.Stop();
        }
    }

    /// <summary>Silences the crush.</summary>
    public override void OnSceneExit()
    {
        if (audioSource.Exists())
        {
            audioSource!.Stop();
        }
    }

    /// <summary>One walker was delivered; the sixth makes the crusher crush.</summary>
    public void OnPushButton()
    {
        vwCount++;
        if (vwCount < CrushCount)
        {
            return;
        }

        SoundConfig.play(audioSource, localSoundConfig?.compactor, SoundPriority.Default, sceneSounds);
        Play(animation, "crush");
        Play(cogOne, "CogAnimation2");
        Play(cogTwo, "Cog3Animation");
        Play(cogThree, "Cog4Animation");
        Play(cogFour, "CogAnimation");
        vwCount = 0;
    }

    /// <summary>The crush has ended: the crusher opens and shows the ball, its zone and the electricity.</summary>
    public void FinishedCrush()
    {
        Play(animation, "open");
        SetActive(vwBall, true);
        SetActive(killZone, true);
        SetActive(electricityOne, true);
        SetActive(electricityTwo, true);
        if (metalDoor.Exists() && metalDoor!.DefaultClip is { } door)
        {
            Play(metalDoor, door);
        }
    }

    protected override void OnWake()
    {
        localSoundConfig = SoundConfig.config?.compactor;
        audioSources = Entity.Get<AudioSourcePool>();
        if (audioSources is null)
        {
            World.Log.Warning("VWCrusher '" + Entity.Path + "' needs an AudioSourcePool on its object; one is added", Entity);
            audioSources = Entity.Add<AudioSourcePool>();
        }

        audioSource = audioSources.GetUnshared();
        sceneSounds = Entity.Root.Get<SceneSounds>();
        animation = Entity.Get<PropertyClipPlayer>();
        if (animation is null || !animation.Has("closed") || !animation.Has("open") || !animation.Has("crush"))
        {
            World.Log.Warning("VWCrusher '" + Entity.Path + "' needs a clip player with the clips \"closed\", \"open\" and \"crush\"", Entity);
        }
    }

    private static void Play(PropertyClipPlayer? player, string clip)
    {
        if (player.Exists() && player!.Has(clip))
        {
            player.Play(clip);
        }
    }

    private static void SetActive(Entity? entity, bool active)
    {
        if (entity.Exists())
        {
            entity!.SetActive(active);
        }
    }
}
