using System.Globalization;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Magnetism;

/// <summary>Which click group a cog plays.</summary>
public enum CogSoundSize
{
    /// <summary>The small clicks.</summary>
    Small = 0,

    /// <summary>The medium clicks.</summary>
    Medium = 1,

    /// <summary>The large clicks.</summary>
    Big = 2,
}

/// <summary>
/// A freely turning cog: counts its whole turns from its z angle, clicks once per click sector and turns its meshed
/// slaves the other way by as many of their own teeth as it has turned of its own.
/// </summary>
public class Cog : SceneBehaviour
{
    /// <summary>Meshed cogs driven by this one.</summary>
    public Cog[] slaves = [];

    /// <summary>Number of teeth.</summary>
    public int teeth = 6;

    /// <summary>Clicks per tooth.</summary>
    public float cogSoundPerTeeth = 1f;

    /// <summary>Which click group is played.</summary>
    public CogSoundSize soundSize;

    /// <summary>Whether the turn count returns to 0 when the scene is left.</summary>
    public bool resets;

    /// <summary>Whether the cog clicks at all.</summary>
    public bool usesAudioSources;

    /// <summary>Own transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>Degrees per tooth.</summary>
    [NotSerialized]
    public float teethLength;

    /// <summary>Degrees per click, truncated to a whole number.</summary>
    [NotSerialized]
    public int sectorLength;

    /// <summary>The z angle at wake-up: the zero of the cog's own angle.</summary>
    [NotSerialized]
    public float initialRotation;

    /// <summary>−1 in the lower quarter of the turn, 1 in the upper quarter, 0 between.</summary>
    [NotSerialized]
    public int revolutionCarry;

    /// <summary>Whole turns counted.</summary>
    [NotSerialized]
    public int revolutions;

    /// <summary>Click sector of the last frame.</summary>
    [NotSerialized]
    public int currentSector;

    /// <summary>The click groups, held while the cog lives.</summary>
    [NotSerialized]
    public CogSounds? localSoundConfig;

    /// <summary>The scene's clip store.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>Click sources.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    private bool clicks;
    private bool drives;

    /// <summary>Turns the cog to its starting angle less this many of its teeth; written by its master.</summary>
    public float teethToFollow
    {
        set
        {
            var transform = localTransform ?? Entity;
            var angles = transform.LocalEulerAngles;
            transform.LocalEulerAngles = new Vector3(angles.X, angles.Y, initialRotation - (teethLength * value));
        }
    }

    /// <summary>Leaves the turn count, and puts the slaves back at their starting angle.</summary>
    public override void OnSceneExit()
    {
        if (resets)
        {
            revolutions = 0;
        }

        for (var i = 0; i < slaves.Length; i++)
        {
            if (slaves[i].Exists())
            {
                slaves[i].teethToFollow = 0f;
            }
        }
    }

    protected override void OnWake()
    {
        if (usesAudioSources)
        {
            localSoundConfig = SoundConfig.config?.cog;
            localSoundConfig?.Retain();
            audioSources = AudioSourcePool.On(Entity);
        }

        localTransform = Entity;
        drives = teeth >= 1;
        teethLength = drives ? 360f / teeth : 0f;
        var spacing = 360f / (teeth * cogSoundPerTeeth);
        sectorLength = float.IsFinite(spacing) && spacing >= 1f ? (int)spacing : 0;
        clicks = drives && sectorLength > 0;
        if (!clicks)
        {
            World.Log.Warning(
                "Cog '" + Entity.Path + "' has " + teeth.ToString(CultureInfo.InvariantCulture) + " teeth and "
                    + cogSoundPerTeeth.ToString(CultureInfo.InvariantCulture) + " clicks per tooth: it never clicks"
                    + (drives ? string.Empty : " and drives no slaves"),
                Entity);
        }

        initialRotation = localTransform.LocalEulerAngles.Z;
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnDestroy()
    {
        if (usesAudioSources)
        {
            localSoundConfig?.Release();
        }
    }

    protected override void OnStep()
    {
        var z = localTransform!.LocalEulerAngles.Z;
        CountRevolutions(z, ref revolutionCarry, ref revolutions);
        var u = z + (revolutions * 360f) - initialRotation;
        if (clicks)
        {
            var sector = (int)(u / sectorLength);
            if (sector != currentSector)
            {
                currentSector = sector;
                if (usesAudioSources)
                {
                    Click();
                }
            }
        }

        if (!drives)
        {
            return;
        }

        var turnedTeeth = u / teethLength;
        for (var i = 0; i < slaves.Length; i++)
        {
            if (slaves[i].Exists())
            {
                slaves[i].teethToFollow = turnedTeeth;
            }
        }
    }

    /// <summary>
    /// Counts whole turns from a z angle in [0, 360): passing from the upper quarter straight into the lower one is a
    /// turn forwards, the other way a turn backwards.
    /// </summary>
    internal static void CountRevolutions(float z, ref int carry, ref int revolutions)
    {
        if (z < 90f)
        {
            if (carry == 1)
            {
                revolutions++;
            }

            carry = -1;
        }
        else if (z >= 270f)
        {
            if (carry == -1)
            {
                revolutions--;
            }

            carry = 1;
        }
        else
        {
            carry = 0;
        }
    }

    // A busy pool skips the click for good: the sector is already recorded.
    private void Click()
    {
        if (audioSources is not { IsAlive: true } pool || localSoundConfig is null || pool.Busy)
        {
            return;
        }

        var group = soundSize switch
        {
            CogSoundSize.Small => localSoundConfig.small,
            CogSoundSize.Medium => localSoundConfig.medium,
            _ => localSoundConfig.large,
        };
        SoundConfig.play(pool.GetIdle(), group, SoundPriority.Cog(Entity.Position), sceneSounds);
    }
}
