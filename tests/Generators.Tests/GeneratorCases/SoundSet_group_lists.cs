using System.Collections.Generic;
using Brassholm.Framework;

namespace Brassholm.Audio
{
    public sealed class AudioClipLinkRef
    {
    }

    public abstract class Group
    {
        public void Retain() { }
        public void Release() { }
        public void PreloadPersistentSounds() { }
        public void Reset() { }
        public IEnumerable<AudioClipLinkRef> AllClipLinkRefs() => [];
    }

    public class SoundGroupPolarized : Group { }
    public sealed class SoundGroupTriPolarized : SoundGroupPolarized { }
    public sealed class SoundGroupOne : Group { }
    public sealed class SoundGroupMany : Group { }
    public sealed class SoundGroupOneFadeAble : Group { }
    public sealed class SoundGroupManyFadeAble : Group { }
}

namespace Brassholm.SoundSets
{
    // Charge groups gain "Charge"; the operations visit the groups in list order.
    [ChargeSounds("punchHit")]
    [ManySounds("blink")]
    [OneSounds("woosh")]
    public sealed partial class Example
    {
    }

    // A name already ending in Charge outside a charge list, a leading underscore and two lists of one kind keep their
    // names and places.
    [ManySounds("blueBallFire", "killfieldOn")]
    [OneFadeAbleSounds("kingFireCharge", "lightOn")]
    [OneSounds("_return")]
    [ManySounds("hurt")]
    [TriChargeSounds("punchUp")]
    [ManyFadeAbleSounds("mouthExplode")]
    public partial class Mixed
    {
    }

    // A set that renames another's layout declares nothing.
    public sealed class Renamed : Mixed
    {
    }
}
