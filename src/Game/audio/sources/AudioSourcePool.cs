using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Math = Brassholm.Framework.FastMath.Math;

namespace Brassholm.Audio;

/// <summary>
/// The sound sources one object owns. Shared sources go round in rotation to one-shot sounds, exclusive ones belong to
/// one owner for good, and leases are kept by their holder until it marks them spent. Idle sources are parked every
/// half second and reused before new ones are made.
/// </summary>
public sealed class AudioSourcePool : Behavior
{
    /// <summary>Name of the child objects made for sources when <see cref="createChildObjects"/> is set.</summary>
    public const string SourceObjectName = "AudioSource";

    /// <summary>Seconds between two cleanings.</summary>
    public const double CleaningInterval = 0.5;

    /// <summary>Distance reported while the listener or the pool's placement is unknown.</summary>
    public const float NoListenerDistance = 999f;

    /// <summary>Seconds between two refreshes of the spatial blend by listener distance.</summary>
    public const double PanLevelInterval = 0.05;

    /// <summary>The shared round robin; a slot whose source was destroyed stays until <see cref="GetIdle"/> refills it.</summary>
    [NotSerialized]
    public List<SoundSource> pool = [];

    /// <summary>Index of the shared source handed out last.</summary>
    [NotSerialized]
    public int currentSource;

    /// <summary>The current leases.</summary>
    [NotSerialized]
    public List<ManagedAudioSource> managedPool = [];

    /// <summary>Index of the lease handed out last.</summary>
    [NotSerialized]
    public int currentManagedSource;

    /// <summary>How many sources in line must all be playing before the pool counts as busy; 0 or less: always busy.</summary>
    public int busyThreshold = 7;

    /// <summary>Each new source lives on a new child object instead of on the pool's object.</summary>
    public bool createChildObjects;

    /// <summary>New sources ignore the listener's global volume.</summary>
    public bool ignoreListenerVolume;

    /// <summary>With <see cref="createChildObjects"/>, each new source is a copy of this object, keeping its settings.</summary>
    public Entity? childTemplate;

    /// <summary>Told of every new source, inside the authoring tool only.</summary>
    [NotSerialized]
    public List<IAudioSourcePoolListener> listeners = [];

    /// <summary>The owner cleans the pool itself; neither the cleaning nor the spatial-blend routine runs.</summary>
    public bool manualCleaning;

    /// <summary>The spatial blend of the sources follows <see cref="panLevel"/> at the listener distance.</summary>
    public bool controlPanLevels;

    /// <summary>Spatial blend (0 plain stereo, 1 fully positioned) by listener distance in world units.</summary>
    public HermiteCurve? panLevel;

    /// <summary>New sources play unpositioned (spatial blend 0) instead of fully positioned.</summary>
    public bool bypassSpatialProcessingByDefault;

    /// <summary>Outside the authoring tool new sources bypass the audio effects.</summary>
    public bool bypassEffectsInBuilds;

    /// <summary>The settings of the source the pool's object carried when the pool woke; defaults of every new source.</summary>
    [NotSerialized]
    public AudioSourceData? exampleAudioSourceData;

    /// <summary>Sources handed out for good by <see cref="GetUnshared"/>.</summary>
    [NotSerialized]
    public List<SoundSource> exclusiveAudioSources = [];

    /// <summary>Parked sources, reused before new ones are made.</summary>
    [NotSerialized]
    public List<SoundSource> unusedAudioSources = [];

    /// <summary>The pool's own placement, cached when it wakes.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>Set when the pool is first enabled.</summary>
    [NotSerialized]
    public bool initialized;

    /// <summary>Sources made before the first enabling, which that enabling must not park.</summary>
    [NotSerialized]
    public List<SoundSource> tempInitSources = [];

    /// <summary>The listener's object, once known.</summary>
    [NotSerialized]
    public Entity? micTransform;

    private readonly List<SoundSource> ownSources = [];

    /// <summary>The pool on the object, added when missing.</summary>
    public static AudioSourcePool On(Entity entity) => entity.Get<AudioSourcePool>() ?? entity.Add<AudioSourcePool>();

    /// <summary>Distance in the level plane between the pool's object and the listener; 999 while either is unknown.</summary>
    public float micDistance
    {
        get
        {
            if (!localTransform.Exists() || !micTransform.Exists())
            {
                return NoListenerDistance;
            }

            var here = localTransform!.Position;
            var mic = micTransform!.Position;
            var dx = here.X - mic.X;
            var dy = here.Y - mic.Y;
            return Math.Frsqrte((dx * dx) + (dy * dy));
        }
    }

    /// <summary>
    /// True when optional sounds should be skipped: never while the pool holds fewer sources than the threshold,
    /// always for a threshold of 0 or less, otherwise when the threshold of sources after the cursor all play.
    /// </summary>
    public bool Busy
    {
        get
        {
            var n = pool.Count;
            if (n < busyThreshold)
            {
                return false;
            }

            if (busyThreshold <= 0)
            {
                return true;
            }

            for (var k = 1; k <= busyThreshold; k++)
            {
                var source = pool[Wrap(currentSource + k, n)];
                if (!source.Exists() || !source.IsPlaying)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// True when no lease can be reused soon: never with fewer leases than the threshold, always for a threshold of 0
    /// or less, otherwise when none of the threshold of leases after the cursor is spent or taken back.
    /// </summary>
    public bool ManagedBusy
    {
        get
        {
            var n = managedPool.Count;
            if (n < busyThreshold)
            {
                return false;
            }

            if (busyThreshold <= 0)
            {
                return true;
            }

            for (var k = 1; k <= busyThreshold; k++)
            {
                var entry = managedPool[Wrap(currentManagedSource + k, n)];
                if (entry.destroyed || entry.spent)
                {
                    return false;
                }
            }

            return true;
        }
    }

    protected override void OnWake()
    {
        localTransform = Entity;
        if (Entity.Get<SoundSource>() is { } example)
        {
            exampleAudioSourceData = new AudioSourceData
            {
                rolloffMode = AudioRolloffMode.Linear,
                panLevel = example.SpatialBlend,
                spread = example.Spread,
                dopplerLevel = example.DopplerLevel,
                priority = example.Priority,
                bypassEffects = example.BypassEffects,
                minDistance = example.MinDistance,
                maxDistance = example.MaxDistance,
                ignoreListenerVolume = example.IgnoreListenerVolume,
            };
        }
    }

    protected override void OnEnable()
    {
        // The parked list is rebuilt from the object's own sources each time the object comes back.
        unusedAudioSources.Clear();
        Entity.GetAll(ownSources);
        foreach (var source in ownSources)
        {
            if (!exclusiveAudioSources.Contains(source) && !tempInitSources.Contains(source))
            {
                unusedAudioSources.Add(source);
            }
        }

        ownSources.Clear();
        initialized = true;
        foreach (var source in unusedAudioSources)
        {
            source.Stop();
        }

        foreach (var source in exclusiveAudioSources)
        {
            if (source.Exists())
            {
                source.Stop();
            }
        }
    }

    protected override void OnStart()
    {
        if (manualCleaning)
        {
            return;
        }

        if (controlPanLevels)
        {
            if (panLevel is null)
            {
                World.Log.Warning("The audio source pool follows the listener distance but has no panLevel curve; its spatial blend stays as set", Entity);
            }
            else
            {
                StartRoutine(PanLevels(), "AudioSourcePool.PanLevels");
            }
        }

        StartRoutine(Cleaning(), "AudioSourcePool.Cleaning");
    }

    private IEnumerator<Wait> PanLevels()
    {
        micTransform = MicController.mic?.Entity;
        while (true)
        {
            var blend = PanLevelAtListener();
            foreach (var source in unusedAudioSources)
            {
                SetBlend(source, blend);
            }

            foreach (var source in pool)
            {
                SetBlend(source, blend);
            }

            foreach (var entry in managedPool)
            {
                SetBlend(entry.audioSource, blend);
            }

            yield return Wait.Seconds(PanLevelInterval);
        }
    }

    private static void SetBlend(SoundSource source, float blend)
    {
        if (source.Exists())
        {
            source.SpatialBlend = blend;
        }
    }

    /// <summary>The curve's spatial blend at the listener distance, kept within 0 to 1; fully positioned without a curve.</summary>
    private float PanLevelAtListener()
    {
        var blend = panLevel?.Evaluate(micDistance) ?? 1f;
        return float.IsFinite(blend) ? float.Clamp(blend, 0f, 1f) : 1f;
    }

    private IEnumerator<Wait> Cleaning()
    {
        while (true)
        {
            yield return Wait.Seconds(CleaningInterval);
            CleanIdleSources();
        }
    }

    /// <summary>The next shared source in line that is not playing, set up for a new clip; one more when all play.</summary>
    public SoundSource GetIdle()
    {
        var n = pool.Count;
        var destroyedSlot = -1;
        for (var k = 0; k < n; k++)
        {
            currentSource = Wrap(currentSource + 1, n);
            var candidate = pool[currentSource];
            if (!candidate.Exists())
            {
                destroyedSlot = currentSource;
                break;
            }

            if (!candidate.IsPlaying)
            {
                InitAudioSource(candidate, true);
                return candidate;
            }
        }

        var source = ParkedOrNew();
        if (destroyedSlot >= 0)
        {
            pool[destroyedSlot] = source;
            currentSource = destroyedSlot;
        }
        else
        {
            pool.Add(source);
            currentSource = pool.Count - 1;
        }

        return source;
    }

    /// <summary>
    /// A lease: a spent one reused in place (its old record stays spent), a parked or new source wrapped anew in the
    /// slot of a lease taken back, or a new lease appended.
    /// </summary>
    public ManagedAudioSource GetManagedIdle()
    {
        var n = managedPool.Count;
        var destroyedSlot = -1;
        for (var k = 0; k < n; k++)
        {
            currentManagedSource = Wrap(currentManagedSource + 1, n);
            var entry = managedPool[currentManagedSource];
            if (entry.destroyed)
            {
                destroyedSlot = currentManagedSource;
                continue;
            }

            if (entry.spent)
            {
                var renewed = new ManagedAudioSource(entry.audioSource);
                managedPool[currentManagedSource] = renewed;
                InitAudioSource(renewed.audioSource, true);
                return renewed;
            }
        }

        var lease = new ManagedAudioSource(ParkedOrNew());
        if (destroyedSlot >= 0)
        {
            managedPool[destroyedSlot] = lease;
            currentManagedSource = destroyedSlot;
        }
        else
        {
            managedPool.Add(lease);
            currentManagedSource = managedPool.Count - 1;
        }

        return lease;
    }

    /// <summary>A source for the caller's use for good: a parked one set up again, or a new one.</summary>
    public SoundSource GetUnshared()
    {
        SoundSource source;
        if (unusedAudioSources.Count > 0)
        {
            // A parked source is disabled and empty; set up as a recycled one it can play again.
            source = unusedAudioSources[0];
            unusedAudioSources.RemoveAt(0);
            InitAudioSource(source, true);
        }
        else
        {
            source = AddAudioSource();
            InitAudioSource(source, false);
        }

        if (!exclusiveAudioSources.Contains(source))
        {
            exclusiveAudioSources.Add(source);
        }

        return source;
    }

    /// <summary>The shared sources that exist and play, walking the round robin as it stood when asked.</summary>
    public IEnumerable<SoundSource> EachPlaying()
    {
        var snapshot = pool.ToArray();
        foreach (var source in snapshot)
        {
            if (source.Exists() && source.IsPlaying)
            {
                yield return source;
            }
        }
    }

    /// <summary>Parks every shared source that is idle or empty and every spent lease, marking the lease taken back.</summary>
    public void CleanIdleSources()
    {
        for (var i = 0; i < pool.Count;)
        {
            var source = pool[i];
            if (source.Exists() && (source.Clip is null || !source.IsPlaying))
            {
                Park(source);
                pool.RemoveAt(i);
                continue;
            }

            i++;
        }

        for (var i = 0; i < managedPool.Count;)
        {
            var entry = managedPool[i];
            if (entry.spent && !entry.destroyed)
            {
                if (entry.audioSource.Exists())
                {
                    Park(entry.audioSource);
                }

                entry.destroyed = true;
                managedPool.RemoveAt(i);
                continue;
            }

            i++;
        }
    }

    /// <summary>Sets a source up for a new clip: a recycled one is enabled and emptied, a new one gets the defaults.</summary>
    public void InitAudioSource(SoundSource source, bool sourceIsRecycled)
    {
        if (sourceIsRecycled)
        {
            source.Enabled = true;
            source.Stop();
            source.Clip = null;
            source.Time = 0;
            source.Loop = false;
        }

        if (createChildObjects && childTemplate is not null && !sourceIsRecycled)
        {
            return;
        }

        if (exampleAudioSourceData is { } data)
        {
            source.SpatialBlend = controlPanLevels ? PanLevelAtListener() : data.panLevel;
            source.Spread = data.spread;
            source.DopplerLevel = data.dopplerLevel;
            source.Priority = data.priority;
            source.BypassEffects = data.bypassEffects;
            source.MinDistance = data.minDistance;
            source.MaxDistance = data.maxDistance;
            source.IgnoreListenerVolume = data.ignoreListenerVolume || ignoreListenerVolume;
            return;
        }

        // The engine's sources always roll off linearly.
        source.MinDistance = 2f;
        source.MaxDistance = 10f;
        if (controlPanLevels)
        {
            localTransform ??= Entity;
            if (!micTransform.Exists())
            {
                micTransform = MicController.mic?.Entity;
            }

            source.SpatialBlend = PanLevelAtListener();
        }
        else
        {
            source.SpatialBlend = bypassSpatialProcessingByDefault ? 0f : 1f;
        }

        source.IgnoreListenerVolume = ignoreListenerVolume;
        if (!GamePlatform.IsEditor)
        {
            source.BypassEffects = bypassEffectsInBuilds;
        }
    }

    /// <summary>Makes a new source: on the pool's object, on a new child of it, or on a child copied from <see cref="childTemplate"/>.</summary>
    public SoundSource AddAudioSource()
    {
        SoundSource source;
        if (!createChildObjects)
        {
            source = Entity.Add<SoundSource>();
        }
        else if (childTemplate is not null && World.Instantiate(childTemplate, Entity.Position, Entity.Rotation, Entity) is { } copy)
        {
            source = copy.Get<SoundSource>() ?? MissingTemplateSource(copy);
        }
        else
        {
            source = World.CreateEntity(SourceObjectName, Entity).Add<SoundSource>();
        }

        if (GamePlatform.IsEditor)
        {
            var meter = source.Entity.Get<SoundMeterInfo>() ?? source.Entity.Add<SoundMeterInfo>();
            foreach (var listener in listeners)
            {
                listener?.OnNewAudioSource(meter);
            }
        }

        return source;
    }

    private SoundSource MissingTemplateSource(Entity copy)
    {
        World.Log.Warning("The audio source pool's child template '" + childTemplate!.Name + "' carries no audio source; the copy gets a plain one", Entity);
        return copy.Add<SoundSource>();
    }

    private SoundSource ParkedOrNew()
    {
        if (unusedAudioSources.Count > 0)
        {
            var parked = unusedAudioSources[0];
            unusedAudioSources.RemoveAt(0);
            InitAudioSource(parked, true);
            return parked;
        }

        var source = AddAudioSource();
        InitAudioSource(source, false);
        if (!initialized)
        {
            tempInitSources.Add(source);
        }

        return source;
    }

    private void Park(SoundSource source)
    {
        source.Enabled = false;
        source.Clip = null;
        unusedAudioSources.Add(source);
    }

    private static int Wrap(int index, int count) => ((index % count) + count) % count;
}

/// <summary>How a source's level falls with distance; the engine's sources roll off linearly.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full level to the minimum distance, silence from the maximum, a straight line between.</summary>
    Linear,
}

/// <summary>Told by a pool of each new source inside the authoring tool, with the level meter put on the source's object.</summary>
public interface IAudioSourcePoolListener
{
    /// <summary>A new source was made, metered by <paramref name="meter"/>.</summary>
    void OnNewAudioSource(SoundMeterInfo meter);
}

/// <summary>The settings of an example source, copied to every new source of a pool.</summary>
public sealed class AudioSourceData
{
    /// <summary>Distance rolloff mode.</summary>
    public System.Enum rolloffMode { get; set; } = AudioRolloffMode.Linear;

    /// <summary>Spatial blend: 0 plain stereo, 1 fully positioned.</summary>
    public float panLevel { get; set; }

    /// <summary>Stereo spread angle.</summary>
    public float spread { get; set; }

    /// <summary>Doppler level.</summary>
    public float dopplerLevel { get; set; }

    /// <summary>Playback priority.</summary>
    public int priority { get; set; }

    /// <summary>Bypasses the audio effects.</summary>
    public bool bypassEffects { get; set; }

    /// <summary>Distance where the rolloff starts.</summary>
    public float minDistance { get; set; }

    /// <summary>Distance where the rolloff ends.</summary>
    public float maxDistance { get; set; }

    /// <summary>Ignores the listener's global volume.</summary>
    public bool ignoreListenerVolume { get; set; }
}
