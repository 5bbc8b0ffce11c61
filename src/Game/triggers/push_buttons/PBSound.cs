using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Triggers;

/// <summary>
/// A receiver that plays one sound group of the sound configuration, named by the configuration's set field and the
/// set's group field. Resolved once at wake; a name that finds nothing, or a group whose sound depends on a charge,
/// leaves it silent for good. A push on a busy pool is dropped.
/// </summary>
public class PBSound : Behavior, IPBListener
{
    /// <summary>The source pool of its own object, taken at wake.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The name of the configuration's field that holds the set.</summary>
    public string register = string.Empty;

    /// <summary>The name of the set's field that holds the group.</summary>
    public string soundName = string.Empty;

    /// <summary>The set found.</summary>
    [NotSerialized]
    public ISoundGroup? registerValue;

    /// <summary>The group found.</summary>
    [NotSerialized]
    public ResourceSoundGroup? soundFInfo;

    /// <summary>The configuration's play form for the group's kind.</summary>
    [NotSerialized]
    public PlayForm playSoundMInfo;

    /// <summary>The clip store on the root of its hierarchy.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>Nothing will play for the rest of its life.</summary>
    [NotSerialized]
    public bool disabled;

    /// <summary>The play forms of the configuration that take a source, the group, a priority and a clip store.</summary>
    public enum PlayForm
    {
        /// <summary>The group has no such form.</summary>
        None,

        /// <summary>A group of one clip.</summary>
        One,

        /// <summary>A fade-able group of one clip.</summary>
        OneFadeAble,

        /// <summary>A group of several clips.</summary>
        Many,

        /// <summary>A fade-able group of several clips.</summary>
        ManyFadeAble,
    }

    /// <inheritdoc/>
    public void OnPushButton()
    {
        if (!sceneSounds.Exists())
        {
            sceneSounds = Entity.Root.Get<SceneSounds>();
        }

        if (playSoundMInfo == PlayForm.None || disabled)
        {
            return;
        }

        if (!sceneSounds.Exists())
        {
            World.Log.Error("No scenesounds detected! " + Entity.Name, Entity);
        }

        if (!audioSources.Exists() || audioSources!.Busy)
        {
            return;
        }

        var source = audioSources.GetIdle();
        switch (soundFInfo)
        {
            case SoundGroupOne one:
                SoundConfig.play(source, one, SoundPriority.Default, sceneSounds);
                break;
            case SoundGroupOneFadeAble oneFadeAble:
                SoundConfig.play(source, oneFadeAble, SoundPriority.Default, sceneSounds);
                break;
            case SoundGroupMany many:
                SoundConfig.play(source, many, SoundPriority.Default, sceneSounds);
                break;
            case SoundGroupManyFadeAble manyFadeAble:
                SoundConfig.play(source, manyFadeAble, SoundPriority.Default, sceneSounds);
                break;
        }
    }

    /// <summary>The play form the configuration has for a group's kind.</summary>
    public static PlayForm FormOf(ResourceSoundGroup? group) => group switch
    {
        SoundGroupOne => PlayForm.One,
        SoundGroupOneFadeAble => PlayForm.OneFadeAble,
        SoundGroupMany => PlayForm.Many,
        SoundGroupManyFadeAble => PlayForm.ManyFadeAble,
        _ => PlayForm.None,
    };

    protected override void OnWake()
    {
        audioSources = AudioSourcePool.On(Entity);
        if (string.IsNullOrEmpty(register))
        {
            World.Log.Warning("PBSound does not have a register configured.", Entity);
            disabled = true;
            return;
        }

        registerValue = SoundConfig.config?.GetSetByFieldName(register);
        soundFInfo = (registerValue as SoundSet)?.GetGroupByName(soundName ?? string.Empty);
        playSoundMInfo = FormOf(soundFInfo);
        if (playSoundMInfo == PlayForm.None)
        {
            World.Log.Info("Sound is not available: '" + register + "/" + soundName + "'", Entity);
            disabled = true;
            return;
        }

        registerValue!.Retain();
    }

    protected override void OnDestroy()
    {
        if (!disabled)
        {
            registerValue?.Release();
        }
    }
}

/// <summary>A receiver with the fields of <see cref="PBSound"/> that does nothing.</summary>
public class PBSoundGamepad : Behavior, IPBListener
{
    /// <summary>Not used.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>Not used.</summary>
    public string register = string.Empty;

    /// <summary>Not used.</summary>
    public string soundName = string.Empty;

    /// <summary>Not used.</summary>
    [NotSerialized]
    public ISoundGroup? registerValue;

    /// <summary>Not used.</summary>
    [NotSerialized]
    public ResourceSoundGroup? soundFInfo;

    /// <summary>Not used.</summary>
    [NotSerialized]
    public PBSound.PlayForm playSoundMInfo;

    /// <summary>Not used.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>Not used.</summary>
    public bool disabled;

    /// <inheritdoc/>
    public void OnPushButton()
    {
    }
}
