using System.Globalization;

namespace Brassholm.Engine;

/// <summary>The playback state of one clip on a property-clip player.</summary>
public sealed class PropertyClipState
{
    private readonly PropertyClipPlayer owner;
    private double time;
    private double speed = 1;
    private float weight = 1;
    private bool enabled;

    internal PropertyClipState(PropertyClipPlayer owner, PropertyClip clip)
    {
        this.owner = owner;
        Clip = clip;
        Wrap = clip.Wrap;
    }

    /// <summary>The clip this state plays.</summary>
    public PropertyClip Clip { get; }

    /// <summary>The clip's name.</summary>
    public string Name => Clip.Name;

    /// <summary>The clip's length in seconds.</summary>
    public double Length => Clip.Length;

    /// <summary>Seconds from the clip's start; non-finite values are refused.</summary>
    public double Time
    {
        get => time;
        set
        {
            if (!double.IsFinite(value))
            {
                owner.Refuse(string.Create(CultureInfo.InvariantCulture, $"Time {value} refused for clip {Name}"));
                return;
            }

            time = value;
            Touch();
        }
    }

    /// <summary>Time divided by length (0 for a clip of length 0).</summary>
    public double NormalizedTime
    {
        get => Length > 0 ? time / Length : 0;
        set
        {
            if (!double.IsFinite(value))
            {
                owner.Refuse(string.Create(CultureInfo.InvariantCulture, $"Normalised time {value} refused for clip {Name}"));
                return;
            }

            time = value * Length;
            Touch();
        }
    }

    /// <summary>Signed playback speed (negative plays backward); non-finite values are refused.</summary>
    public double Speed
    {
        get => speed;
        set
        {
            if (!double.IsFinite(value))
            {
                owner.Refuse(string.Create(CultureInfo.InvariantCulture, $"Speed {value} refused for clip {Name}"));
                return;
            }

            speed = value;
        }
    }

    /// <summary>The blend weight, 0 or more.</summary>
    public float Weight
    {
        get => weight;
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                owner.Refuse(string.Create(CultureInfo.InvariantCulture, $"Weight {value} refused for clip {Name}"));
                return;
            }

            weight = value;
            Fading = false;
        }
    }

    /// <summary>True while the clip plays; clearing it stops the clip where it is.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled != value)
            {
                enabled = value;
                Fading = false;
                Touch();
            }
        }
    }

    /// <summary>The wrap mode of this state (starts as the clip's).</summary>
    public ClipWrap Wrap { get; set; }

    internal int Serial { get; private set; }

    internal int Direction { get; set; } = 1;

    internal bool Fading { get; set; }

    internal float FadeTarget { get; set; }

    internal float FadeRate { get; set; }

    internal bool PoseDue { get; set; }

    internal int[]? PropertySlots { get; set; }

    internal double RawTime
    {
        get => time;
        set => time = value;
    }

    internal void SetWeightSilently(float value) => weight = value;

    internal void SetEnabledSilently(bool value) => enabled = value;

    internal void Touch() => Serial++;

    /// <summary>The time the pose is read at: inside [0, length] whatever the wrap.</summary>
    internal double PoseTime => time < 0 ? 0 : time > Length ? Length : time;
}
