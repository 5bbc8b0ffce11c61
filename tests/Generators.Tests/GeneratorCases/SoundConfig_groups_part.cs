/*
 * Splits Config into an attributed part with three sound-set fields and a plain part with an
 * unrelated int, and declares the set types in another namespace, so their names resolve through a
 * using.
 */
using System.Collections.Generic;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Audio
{
    public sealed class AudioClipLinkRef
    {
    }

    // The table keys each set by its type as written, not by the field's name.
    [SoundGroups]
    public sealed partial class Config
    {
        public PlayerSounds player = new();
        public ZuvaWalker zuva2 = new();
        public DebugSounds? test = new();
    }

    public sealed partial class Config
    {
        public int other;
    }
}

namespace Brassholm.SoundSets
{
    public interface ISoundGroup
    {
        IEnumerable<Brassholm.Audio.AudioClipLinkRef> AllClipLinkRefs();
    }

    /// <summary>
    /// The sets inherit all three methods from here; only AllClipLinkRefs can be called through
    /// ISoundGroup, the other two need the class type.
    /// </summary>
    public class Set : ISoundGroup
    {
        public void PreloadPersistentSounds() { }
        public void Reset() { }
        public IEnumerable<Brassholm.Audio.AudioClipLinkRef> AllClipLinkRefs() => [];
    }

    public sealed class PlayerSounds : Set { }
    public sealed class ZuvaWalker : Set { }
    public sealed class DebugSounds : Set { }
}
