using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>
/// The per-object pool of sound sources. Shared sources are handed out in rotation to fire-and-forget sounds; managed
/// entries are handed to owners that control a source for a while (loops) and mark it spent when done.
/// </summary>
public sealed class AudioSourcePool : Behavior
{
    /// <summary>Name of the child objects made for sources when <see cref="sourcesOnOwnObjects"/> is set.</summary>
    public const string SourceObjectName = "AudioSource";

    /// <summary>How many sources in rotation must all be playing before the pool counts as busy; 0 or less: always busy.</summary>
    public int busyThreshold = 7;

    /// <summary>Creates each new source on a child object of its own instead of on the pool's object.</summary>
    public bool sourcesOnOwnObjects;

    private readonly List<SoundSource> sources = [];
    private readonly List<ManagedAudioSource?> managed = [];
    private int current = -1;
    private int managedCurrent = -1;

    /// <summary>The shared sources, in rotation order.</summary>
    public IReadOnlyList<SoundSource> sharedSources => sources;

    /// <summary>The managed entries, in rotation order.</summary>
    public IReadOnlyList<ManagedAudioSource?> managedSources => managed;

    /// <summary>The pool on the object, added when missing.</summary>
    public static AudioSourcePool On(Entity entity) => entity.Get<AudioSourcePool>() ?? entity.Add<AudioSourcePool>();

    /// <summary>
    /// True when optional sounds should be skipped: always for a threshold of 0 or less, never while the pool holds
    /// fewer sources than the threshold, otherwise when the next threshold sources after the current one all play.
    /// </summary>
    public bool Busy
    {
        get
        {
            if (busyThreshold <= 0)
            {
                return true;
            }

            if (sources.Count < busyThreshold)
            {
                return false;
            }

            for (var k = 1; k <= busyThreshold; k++)
            {
                var source = sources[(current + k + sources.Count) % sources.Count];
                if (!source.Exists() || !source.IsPlaying)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// True when no managed entry can be reused soon: always for a threshold of 0 or less, otherwise when the pool holds
    /// at least the threshold of managed entries and none of the next threshold after the current one is spent or gone.
    /// </summary>
    public bool ManagedBusy
    {
        get
        {
            if (busyThreshold <= 0)
            {
                return true;
            }

            if (managed.Count < busyThreshold)
            {
                return false;
            }

            for (var k = 1; k <= busyThreshold; k++)
            {
                var entry = managed[(managedCurrent + k + managed.Count) % managed.Count];
                if (entry is null || entry.destroyed || entry.spent)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The next shared source in rotation that is not playing, reset; a new one when all play.</summary>
    public SoundSource GetIdle()
    {
        // Sources destroyed from outside leave the rotation.
        for (var i = sources.Count - 1; i >= 0; i--)
        {
            if (!sources[i].Exists())
            {
                sources.RemoveAt(i);
                if (current >= i)
                {
                    current--;
                }
            }
        }

        for (var k = 1; k <= sources.Count; k++)
        {
            var index = (current + k + sources.Count) % sources.Count;
            if (!sources[index].IsPlaying)
            {
                current = index;
                return Reset(sources[index]);
            }
        }

        var created = CreateSource();
        sources.Add(created);
        current = sources.Count - 1;
        return created;
    }

    /// <summary>
    /// A source for the caller's own control: the next managed entry in rotation that its owner marked spent (wrapped
    /// anew, so the old owner's handle stays spent), a gone entry's slot refilled, or a new entry appended.
    /// </summary>
    public ManagedAudioSource GetManagedIdle()
    {
        for (var k = 1; k <= managed.Count; k++)
        {
            var index = (managedCurrent + k + managed.Count) % managed.Count;
            var entry = managed[index];
            if (entry is null || entry.destroyed)
            {
                managedCurrent = index;
                var refilled = new ManagedAudioSource(CreateSource());
                managed[index] = refilled;
                return refilled;
            }

            if (entry.spent)
            {
                managedCurrent = index;
                var rewrapped = new ManagedAudioSource(Reset(entry.audioSource));
                managed[index] = rewrapped;
                return rewrapped;
            }
        }

        var added = new ManagedAudioSource(CreateSource());
        managed.Add(added);
        managedCurrent = managed.Count - 1;
        return added;
    }

    private static SoundSource Reset(SoundSource source)
    {
        source.Enabled = true;
        source.Stop();
        source.Clip = null;
        source.Loop = false;
        return source;
    }

    private SoundSource CreateSource()
    {
        var owner = sourcesOnOwnObjects ? World.CreateEntity(SourceObjectName, Entity) : Entity;
        return owner.Add<SoundSource>();
    }
}
