using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.SoundSets;

namespace Brassholm.Presentation;

/// <summary>Told each time a <see cref="RandomPlayAnimation"/> on the same object plays.</summary>
public interface IRandomPlayAnimationListener
{
    /// <summary>The clip has just been played.</summary>
    void OnAnimationPlayed();
}

/// <summary>
/// Plays the default clip of its clip player at random intervals, each counted from the previous play, or once and
/// then hides its object one clip length later; the listeners on its object are told after each play.
/// </summary>
public class RandomPlayAnimation : Behavior
{
    /// <summary>Shortest wait, in seconds.</summary>
    public float minimumWaitTime = 1f;

    /// <summary>Longest wait, in seconds.</summary>
    public float maximumWaitTime = 3f;

    /// <summary>Play once, then hide the object.</summary>
    public bool fireOnce;

    /// <summary>The listeners on this object, in component order.</summary>
    [NotSerialized]
    public readonly List<IRandomPlayAnimationListener> listeners = [];

    private PropertyClipPlayer? clips;

    /// <summary>Plays the default clip and tells the listeners.</summary>
    public void PlayAnimation()
    {
        if (clips is { DefaultClip: { } name } player)
        {
            player.Play(name);
        }

        foreach (var listener in listeners)
        {
            listener.OnAnimationPlayed();
        }
    }

    protected override void OnWake()
    {
        clips = Entity.Get<PropertyClipPlayer>();
        listeners.Clear();
        Entity.GetAll(listeners);
    }

    protected override void OnStart() => StartRoutine(fireOnce ? Once() : Repeat(), fireOnce ? nameof(Once) : nameof(Repeat));

    private float RandomWait() => World.Random.Range(minimumWaitTime, maximumWaitTime);

    private IEnumerator<Wait> Once()
    {
        yield return Wait.Seconds(RandomWait());
        PlayAnimation();
        yield return Wait.Seconds(clips is { DefaultClip: { } name } player ? player.LengthOf(name) : 0);
        Entity.SetActive(false);
    }

    private IEnumerator<Wait> Repeat()
    {
        while (true)
        {
            yield return Wait.Seconds(RandomWait());
            PlayAnimation();
        }
    }
}

/// <summary>Plays a thunder sound each time the random animation on its object plays.</summary>
public class RandomPlayAnimationThunder : Behavior, IRandomPlayAnimationListener
{
    /// <summary>The pool on this object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The clip store of the scene.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The nature sounds.</summary>
    [NotSerialized]
    public NatureSounds? localSoundConfig;

    /// <inheritdoc />
    public void OnAnimationPlayed()
    {
        if (audioSources.Exists() && localSoundConfig is { } sounds)
        {
            SoundConfig.play(audioSources!.GetIdle(), sounds.thunder, SoundPriority.Default, sceneSounds);
        }
    }

    protected override void OnWake()
    {
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.nature;
        localSoundConfig?.Retain();
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnDestroy() => localSoundConfig?.Release();
}
