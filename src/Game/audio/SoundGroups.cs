using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Audio;

/// <summary>The operations every sound group kind offers, in this order.</summary>
[SuppressMessage("Naming", "CA1715:Identifiers should have correct prefix", Justification = "The name is a key of the sound data.")]
public interface ResourceSoundGroup
{
    /// <summary>No effect.</summary>
    void Retain();

    /// <summary>No effect.</summary>
    void Release();

    /// <summary>Loads the clip link of each reference, in reference order.</summary>
    void Preload();

    /// <summary>Loads the clip link of each persistent reference, in reference order.</summary>
    void PreloadPersistentSounds();

    /// <summary>Asks each reference to unload, which it refuses with a logged error.</summary>
    void Unload();

    /// <summary>No effect; a many-clip group keeps its round-robin position.</summary>
    void Reset();

    /// <summary>The group's references, lazily, in reference order.</summary>
    IEnumerable<AudioClipLinkRef> AllClipLinkRefs();
}

/// <summary>What every group kind does with its references; the kinds differ only in the references they hold.</summary>
public abstract class SoundGroupBase : ResourceSoundGroup
{
    /// <inheritdoc/>
    public virtual void Retain()
    {
    }

    /// <inheritdoc/>
    public virtual void Release()
    {
    }

    /// <inheritdoc/>
    public virtual void Reset()
    {
    }

    /// <inheritdoc/>
    public void Preload()
    {
        foreach (var reference in AllClipLinkRefs())
        {
            reference.Preload();
        }
    }

    /// <inheritdoc/>
    public void PreloadPersistentSounds()
    {
        foreach (var reference in AllClipLinkRefs())
        {
            reference.PreloadIfPersistent();
        }
    }

    /// <inheritdoc/>
    public void Unload()
    {
        foreach (var reference in AllClipLinkRefs())
        {
            reference.Unload();
        }
    }

    /// <inheritdoc/>
    public abstract IEnumerable<AudioClipLinkRef> AllClipLinkRefs();
}

/// <summary>The base of the plain group kinds: their settings.</summary>
public abstract class SoundGroup : SoundGroupBase
{
    /// <summary>The group's play settings.</summary>
    public SoundGroupConfig config = new();
}

/// <summary>The base of the fade-able group kinds: their settings with fade times.</summary>
public abstract class SoundGroupFadeAble : SoundGroupBase
{
    /// <summary>The group's play and fade settings.</summary>
    public SoundGroupFadeAbleConfig config = new();
}

/// <summary>A group of one clip.</summary>
public sealed class SoundGroupOne : SoundGroup
{
    /// <summary>The group's reference.</summary>
    public AudioClipLinkRef sound_ref = new();

    /// <summary>The clip through the reference's direct accessor, for editing only.</summary>
    [NotSerialized]
    public SoundClip? sound
    {
        get => sound_ref?.clip;
        set => sound_ref?.clip = value;
    }

    /// <inheritdoc/>
    public override IEnumerable<AudioClipLinkRef> AllClipLinkRefs()
    {
        if (sound_ref is not null)
        {
            yield return sound_ref;
        }
    }
}

/// <summary>A fade-able group of one clip.</summary>
public sealed class SoundGroupOneFadeAble : SoundGroupFadeAble
{
    /// <summary>The group's reference.</summary>
    public AudioClipLinkRef sound_ref = new();

    /// <summary>The clip through the reference's direct accessor, for editing only.</summary>
    [NotSerialized]
    public SoundClip? sound
    {
        get => sound_ref?.clip;
        set => sound_ref?.clip = value;
    }

    /// <inheritdoc/>
    public override IEnumerable<AudioClipLinkRef> AllClipLinkRefs()
    {
        if (sound_ref is not null)
        {
            yield return sound_ref;
        }
    }
}

/// <summary>A group of several clips played in turn.</summary>
public sealed class SoundGroupMany : SoundGroup
{
    /// <summary>The group's references, in play order.</summary>
    public AudioClipLinkRef[] sound_ref = [];

    /// <summary>The round-robin position: −1 whenever the group is created or loaded.</summary>
    [NotSerialized]
    public int current = -1;

    /// <summary>The number of references.</summary>
    public int sound_Length => sound_ref?.Length ?? 0;

    /// <summary>The clip of the reference at the position through its direct accessor, for editing only.</summary>
    public SoundClip? sound(int index) => sound_ref[index]?.clip;

    /// <summary>Moves the round robin on and returns the reference now due, or nothing without references.</summary>
    internal AudioClipLinkRef? Next() => SoundGroupRotation.Next(sound_ref, ref current);

    /// <inheritdoc/>
    public override IEnumerable<AudioClipLinkRef> AllClipLinkRefs() => SoundGroupRotation.All(sound_ref);
}

/// <summary>A fade-able group of several clips played in turn.</summary>
public sealed class SoundGroupManyFadeAble : SoundGroupFadeAble
{
    /// <summary>The group's references, in play order.</summary>
    public AudioClipLinkRef[] sound_ref = [];

    /// <summary>The round-robin position: −1 whenever the group is created or loaded.</summary>
    [NotSerialized]
    public int current = -1;

    /// <summary>The number of references.</summary>
    public int sound_Length => sound_ref?.Length ?? 0;

    /// <summary>The clip of the reference at the position through its direct accessor, for editing only.</summary>
    public SoundClip? sound(int index) => sound_ref[index]?.clip;

    /// <summary>Moves the round robin on and returns the reference now due, or nothing without references.</summary>
    internal AudioClipLinkRef? Next() => SoundGroupRotation.Next(sound_ref, ref current);

    /// <inheritdoc/>
    public override IEnumerable<AudioClipLinkRef> AllClipLinkRefs() => SoundGroupRotation.All(sound_ref);
}

/// <summary>A group with one clip per charge.</summary>
public class SoundGroupPolarized : SoundGroup
{
    /// <summary>The reference of the positive charge.</summary>
    public AudioClipLinkRef positive_ref = new();

    /// <summary>The reference of the negative charge.</summary>
    public AudioClipLinkRef negative_ref = new();

    /// <summary>The positive clip through the reference's direct accessor, for editing only.</summary>
    [NotSerialized]
    public SoundClip? positive
    {
        get => positive_ref?.clip;
        set => positive_ref?.clip = value;
    }

    /// <summary>The negative clip through the reference's direct accessor, for editing only.</summary>
    [NotSerialized]
    public SoundClip? negative
    {
        get => negative_ref?.clip;
        set => negative_ref?.clip = value;
    }

    /// <summary>The reference of the charge; none for neutral.</summary>
    internal virtual AudioClipLinkRef? For(Charge charge) => charge switch
    {
        Charge.Positive => positive_ref,
        Charge.Negative => negative_ref,
        _ => null,
    };

    /// <inheritdoc/>
    public override IEnumerable<AudioClipLinkRef> AllClipLinkRefs()
    {
        if (positive_ref is not null)
        {
            yield return positive_ref;
        }

        if (negative_ref is not null)
        {
            yield return negative_ref;
        }
    }
}

/// <summary>A group with clips for the positive, negative and neutral charges.</summary>
public sealed class SoundGroupTriPolarized : SoundGroupPolarized
{
    /// <summary>The reference of the neutral charge.</summary>
    public AudioClipLinkRef neutral_ref = new();

    /// <summary>The neutral clip through the reference's direct accessor, for editing only.</summary>
    [NotSerialized]
    public SoundClip? neutral
    {
        get => neutral_ref?.clip;
        set => neutral_ref?.clip = value;
    }

    /// <inheritdoc/>
    internal override AudioClipLinkRef? For(Charge charge) => charge == Charge.Neutral ? neutral_ref : base.For(charge);

    /// <inheritdoc/>
    public override IEnumerable<AudioClipLinkRef> AllClipLinkRefs()
    {
        foreach (var reference in base.AllClipLinkRefs())
        {
            yield return reference;
        }

        if (neutral_ref is not null)
        {
            yield return neutral_ref;
        }
    }
}

/// <summary>The round robin and reference walk shared by the many-clip kinds.</summary>
internal static class SoundGroupRotation
{
    public static AudioClipLinkRef? Next(AudioClipLinkRef[]? references, ref int current)
    {
        if (references is null || references.Length == 0)
        {
            return null;
        }

        // A position from elsewhere (an older, longer list) is brought back into range.
        current = current < -1 || current >= references.Length ? 0 : (current + 1) % references.Length;
        return references[current];
    }

    public static IEnumerable<AudioClipLinkRef> All(AudioClipLinkRef[]? references)
    {
        if (references is null)
        {
            yield break;
        }

        foreach (var reference in references)
        {
            if (reference is not null)
            {
                yield return reference;
            }
        }
    }
}
