using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Presentation;

/// <summary>
/// While its scene is on, plays a thunder at random intervals and flashes one of its white spots with it, sometimes
/// followed by the next spot.
/// </summary>
public class CloudThunderController : SceneBehaviour
{
    /// <summary>Upper bound of the pause between thunders.</summary>
    public float maxWaitTime = 6f;

    /// <summary>Lower bound of the pause between thunders.</summary>
    public float minWaitTime = 2f;

    /// <summary>How long a white spot stays shown.</summary>
    public float whiteSpotHoldTime = 0.2f;

    /// <summary>The flash pictures; the second flash takes the next index.</summary>
    public Drawable[] whiteSpots = [];

    /// <summary>The nature sounds.</summary>
    [NotSerialized]
    public NatureSounds? localSoundConfig;

    /// <summary>The clip store on the root of the scene.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The pool on this object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>Starts the thunder chain; the behaviour's enabled state is left as it is.</summary>
    public override void OnSceneEnter()
    {
        if (!sceneSounds.Exists())
        {
            sceneSounds = Entity.Root.Get<SceneSounds>();
        }

        ThunderTimer();
    }

    /// <summary>Stops the chain and hides the spots.</summary>
    public override void OnSceneExit() => Reset();

    /// <summary>Waits a random time and then thunders and waits again.</summary>
    public void ThunderTimer()
    {
        var w = minWaitTime + (World.Random.Value() * (maxWaitTime - minWaitTime));
        StartRoutine(Waiter(w, thunder: true, spot: -1), nameof(Waiter));
    }

    /// <summary>Plays the thunder and flashes a random spot, half the time followed by the next one.</summary>
    public void BuildThunder()
    {
        if (audioSources.Exists() && localSoundConfig is { } sounds)
        {
            SoundConfig.play(audioSources!.GetIdle(), sounds.thunderPitchVary, SoundPriority.Default, sceneSounds);
        }

        if (whiteSpots.Length == 0)
        {
            return;
        }

        var chosen = World.Random.Range(0, whiteSpots.Length);
        Flash(chosen, World.Random.Value() < 0.5f);
    }

    /// <summary>Shows the spot <paramref name="chosen"/> for the hold time, and with <paramref name="twice"/> the next spot after it.</summary>
    public void Flash(int chosen, bool twice)
    {
        Show(chosen, true);
        StartRoutine(Waiter(whiteSpotHoldTime, thunder: false, spot: chosen), nameof(Waiter));
        if (twice)
        {
            StartRoutine(SecondFlash((chosen + 1) % whiteSpots.Length), nameof(SecondFlash));
        }
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time.</summary>
    public void Delay(float seconds, System.Action action) => StartRoutine(Waiter(seconds, action), nameof(Waiter));

    /// <summary>Stops every pending thunder and hide, and hides every spot.</summary>
    public void Reset()
    {
        StopAllRoutines();
        for (var i = 0; i < whiteSpots.Length; i++)
        {
            Show(i, false);
        }
    }

    protected override void OnWake()
    {
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.nature;
        for (var i = 0; i < whiteSpots.Length; i++)
        {
            Show(i, false);
        }
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    // One waiting routine serves the thunder chain (thunder, then a new wait) and the hides of shown spots.
    private IEnumerator<Wait> Waiter(float seconds, bool thunder, int spot)
    {
        yield return Wait.Seconds(seconds);
        if (thunder)
        {
            BuildThunder();
            ThunderTimer();
        }
        else
        {
            Show(spot, false);
        }
    }

    private IEnumerator<Wait> Waiter(float seconds, System.Action action)
    {
        yield return Wait.Seconds(seconds);
        action?.Invoke();
    }

    private IEnumerator<Wait> SecondFlash(int spot)
    {
        yield return Wait.Seconds(whiteSpotHoldTime);
        Show(spot, true);
        yield return Wait.Seconds(whiteSpotHoldTime);
        Show(spot, false);
    }

    private void Show(int index, bool shown)
    {
        if (index >= 0 && index < whiteSpots.Length && whiteSpots[index].Exists())
        {
            whiteSpots[index].Enabled = shown;
        }
    }
}

/// <summary>Plays the clip "lightning" of its object once, a second after it starts.</summary>
public class CityLightning : Behavior
{
    /// <summary>The clip played.</summary>
    public const string ClipName = "lightning";

    protected override void OnStart() => StartRoutine(Strike(), nameof(Strike));

    private IEnumerator<Wait> Strike()
    {
        yield return Wait.Seconds(1);
        Entity.Get<PropertyClipPlayer>()?.Play(ClipName);
    }
}

/// <summary>
/// Flashes one of its ready-made strokes, chosen at random, after each pause of 4 to 9 whole seconds counted from the
/// end of the previous flash, or all of them on request; a flash fades at half an alpha per second while its texture
/// scrolls.
/// </summary>
public class OLDLightningController : Behavior
{
    /// <summary>The ready-made strokes.</summary>
    public LineDrawable[] lightningBolts = [];

    /// <summary>The strokes of the flash in progress.</summary>
    [NotSerialized]
    public LineDrawable[]? activeBolts;

    /// <summary>A flash is in progress.</summary>
    [NotSerialized]
    public bool hasActiveBolts;

    /// <summary>Start and end colour of each active stroke.</summary>
    [NotSerialized]
    public ColorRgba[]? activeColors;

    /// <summary>The material of each active stroke.</summary>
    [NotSerialized]
    public Material[]? activeMaterials;

    /// <summary>Random flashes are on.</summary>
    [NotSerialized]
    public bool randomActive;

    /// <summary>Game time of the end of the last flash, refreshed while one runs.</summary>
    [NotSerialized]
    public float lastStrike;

    /// <summary>The pause that must be exceeded before the next random flash.</summary>
    [NotSerialized]
    public float nextStrike;

    private RandomSource? rand;
    private LineDrawable[]? oneBolt;
    private ColorRgba[]? oneColors;
    private Material[]? oneMaterial;
    private Material? noMaterial;

    /// <summary>Flashes every stroke at once, unless a flash is in progress.</summary>
    public void FireAllLightning()
    {
        if (hasActiveBolts)
        {
            return;
        }

        hasActiveBolts = true;
        var count = lightningBolts.Length;
        activeBolts = (LineDrawable[])lightningBolts.Clone();
        activeColors = new ColorRgba[2 * count];
        System.Array.Fill(activeColors, ColorRgba.White);
        activeMaterials = new Material[count];
        for (var i = 0; i < count; i++)
        {
            var bolt = activeBolts[i];
            if (!bolt.Exists())
            {
                continue;
            }

            activeMaterials[i] = bolt.Material;
            activeMaterials[i].SetTextureOffset(Material.MainTextureProperty, System.Numerics.Vector2.Zero);
            bolt.Enabled = true;
            bolt.StartColor = bolt.EndColor = ColorRgba.White;
        }
    }

    /// <summary>Switches the random flashes on.</summary>
    public void RandomLightning() => randomActive = true;

    protected override void OnWake()
    {
        hasActiveBolts = false;
        randomActive = true;
        lastStrike = (float)World.Clock.GameTime;
        nextStrike = 7;
        rand = new RandomSource(World.Random.NextUInt64());
    }

    protected override void OnStep()
    {
        var now = (float)World.Clock.GameTime;
        if (hasActiveBolts)
        {
            lastStrike = now;
            Fade((float)World.Clock.DeltaTime);
        }
        else if (randomActive && now - lastStrike > nextStrike && lightningBolts.Length > 0)
        {
            StartRandomFlash();
        }
    }

    // A random flash's working arrays of one stroke are made at the first flash and refilled at each later one.
    private void StartRandomFlash()
    {
        nextStrike = rand!.Range(4, 10);
        hasActiveBolts = true;
        var bolt = lightningBolts[rand.Range(0, lightningBolts.Length)];
        oneBolt ??= new LineDrawable[1];
        oneColors ??= new ColorRgba[2];
        oneMaterial ??= new Material[1];
        oneBolt[0] = bolt;
        oneColors[0] = oneColors[1] = ColorRgba.White;
        oneMaterial[0] = bolt.Exists() ? bolt.Material : (noMaterial ??= new Material("None"));
        activeBolts = oneBolt;
        activeColors = oneColors;
        activeMaterials = oneMaterial;
        activeMaterials[0].SetTextureOffset(Material.MainTextureProperty, System.Numerics.Vector2.Zero);
        if (bolt.Exists())
        {
            bolt.Enabled = true;
        }
    }

    private void Fade(float dt)
    {
        var bolts = activeBolts!;
        var colors = activeColors!;
        for (var i = 0; i < bolts.Length; i++)
        {
            colors[2 * i] = colors[2 * i] with { A = colors[2 * i].A - (dt * 0.5f) };
            colors[(2 * i) + 1] = colors[(2 * i) + 1] with { A = colors[(2 * i) + 1].A - (dt * 0.5f) };
            if (bolts[i].Exists())
            {
                bolts[i].StartColor = colors[2 * i];
                bolts[i].EndColor = colors[(2 * i) + 1];
            }

            var material = activeMaterials![i];
            if (material is not null)
            {
                material.SetTextureOffset(Material.MainTextureProperty, material.GetTextureOffset(Material.MainTextureProperty) + new System.Numerics.Vector2(-dt, 0));
            }
        }

        if (colors.Length > 0 && colors[0].A < 0.1f)
        {
            hasActiveBolts = false;
            foreach (var bolt in bolts)
            {
                if (bolt.Exists())
                {
                    bolt.Enabled = false;
                }
            }
        }
    }
}
