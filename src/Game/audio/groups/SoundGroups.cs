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

/// <summary>
/// What every group kind does with its references; the kinds differ only in the references they hold. The lease core
/// (<c>Retain</c>, <c>Release</c>, <c>Reset</c>) and the clip slots are generated into each kind.
/// </summary>
public abstract class SoundGroupBase
{
    /// <inheritdoc cref="ResourceSoundGroup.Preload"/>
    public void Preload()
    {
        foreach (var reference in AllClipLinkRefs())
        {
            reference.Preload();
        }
    }

    /// <inheritdoc cref="ResourceSoundGroup.PreloadPersistentSounds"/>
    public void PreloadPersistentSounds()
    {
        foreach (var reference in AllClipLinkRefs())
        {
            reference.PreloadIfPersistent();
        }
    }

    /// <inheritdoc cref="ResourceSoundGroup.Unload"/>
    public void Unload()
    {
        foreach (var reference in AllClipLinkRefs())
        {
            reference.Unload();
        }
    }

    /// <inheritdoc cref="ResourceSoundGroup.AllClipLinkRefs"/>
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
[DynClipCore]
[DynClip("sound")]
public sealed partial class SoundGroupOne : SoundGroup, ResourceSoundGroup
{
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
[DynClipCore]
[DynClip("sound")]
public sealed partial class SoundGroupOneFadeAble : SoundGroupFadeAble, ResourceSoundGroup
{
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
[DynClipCore]
[DynClips("sound")]
public sealed partial class SoundGroupMany : SoundGroup, ResourceSoundGroup
{
    /// <summary>The round-robin position: −1 whenever the group is created or loaded.</summary>
    [NotSerialized]
    public int current = -1;

    /// <summary>Moves the round robin on and returns the reference now due, or nothing without references.</summary>
    internal AudioClipLinkRef? Next() => SoundGroupRotation.Next(sound_ref, ref current);

    /// <inheritdoc/>
    public override IEnumerable<AudioClipLinkRef> AllClipLinkRefs() => SoundGroupRotation.All(sound_ref);
}

/// <summary>A fade-able group of several clips played in turn.</summary>
[DynClipCore]
[DynClips("sound")]
public sealed partial class SoundGroupManyFadeAble : SoundGroupFadeAble, ResourceSoundGroup
{
    /// <summary>The round-robin position: −1 whenever the group is created or loaded.</summary>
    [NotSerialized]
    public int current = -1;

    /// <summary>Moves the round robin on and returns the reference now due, or nothing without references.</summary>
    internal AudioClipLinkRef? Next() => SoundGroupRotation.Next(sound_ref, ref current);

    /// <inheritdoc/>
    public override IEnumerable<AudioClipLinkRef> AllClipLinkRefs() => SoundGroupRotation.All(sound_ref);
}

/// <summary>A group with one clip per charge.</summary>
[DynClipCore]
[DynClip("positive")]
[DynClip("negative")]
public partial class SoundGroupPolarized : SoundGroup, ResourceSoundGroup
{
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
[DynClip("neutral")]
public sealed partial class SoundGroupTriPolarized : SoundGroupPolarized
{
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
