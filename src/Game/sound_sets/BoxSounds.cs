using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the charged boxes, by size class.</summary>
public sealed class BoxSounds : SoundSet
{
    /// <summary>A small box takes a charge.</summary>
    public SoundGroupPolarized? receiveSmallCharge = new();

    /// <summary>A medium box takes a charge.</summary>
    public SoundGroupPolarized? receiveMediumCharge = new();

    /// <summary>A large box takes a charge.</summary>
    public SoundGroupPolarized? receiveLargeCharge = new();

    /// <summary>A long box takes a charge.</summary>
    public SoundGroupPolarized? receiveLongCharge = new();

    /// <summary>A small box holds its charge.</summary>
    public SoundGroupPolarized? maintainSmallCharge = new();

    /// <summary>A medium box holds its charge.</summary>
    public SoundGroupPolarized? maintainMediumCharge = new();

    /// <summary>A large box holds its charge.</summary>
    public SoundGroupPolarized? maintainLargeCharge = new();

    /// <summary>A long box holds its charge.</summary>
    public SoundGroupPolarized? maintainLongCharge = new();

    /// <summary>A small box loses its charge.</summary>
    public SoundGroupPolarized? looseSmallCharge = new();

    /// <summary>A medium box loses its charge.</summary>
    public SoundGroupPolarized? looseMediumCharge = new();

    /// <summary>A large box loses its charge.</summary>
    public SoundGroupPolarized? looseLargeCharge = new();

    /// <summary>A long box loses its charge.</summary>
    public SoundGroupPolarized? looseLongCharge = new();

    /// <summary>A box passes its charge on to its followers.</summary>
    public SoundGroupMany? radio = new();

    /// <summary>The player hits a small box.</summary>
    public SoundGroupMany? impactPlayerSmall = new();

    /// <summary>The player hits a medium box.</summary>
    public SoundGroupMany? impactPlayerMedium = new();

    /// <summary>The player hits a large box.</summary>
    public SoundGroupMany? impactPlayerLarge = new();

    /// <summary>The player hits a long box.</summary>
    public SoundGroupMany? impactPlayerLong = new();

    /// <summary>A small box hits something else.</summary>
    public SoundGroupMany? impactGroundSmall = new();

    /// <summary>A medium box hits something else.</summary>
    public SoundGroupMany? impactGroundMedium = new();

    /// <summary>A large box hits something else.</summary>
    public SoundGroupMany? impactGroundLarge = new();

    /// <summary>A long box hits something else.</summary>
    public SoundGroupMany? impactGroundLong = new();
}
