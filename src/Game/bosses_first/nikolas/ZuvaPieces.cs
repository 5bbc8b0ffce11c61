using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.BossesFirst;

/// <summary>A protective gate of the gun fight's arena: a top and a bottom half that drop open and rise shut.</summary>
public class ZuvaProtectiveGate : SceneBehaviour, IPBListener
{
    /// <summary>The two halves.</summary>
    public PropertyClipPlayer? topGate, botGate;

    /// <summary>The gate is open.</summary>
    public bool isOpen;

    /// <summary>Opens the gate unless it is open.</summary>
    public void SetOpen()
    {
        if (isOpen)
        {
            return;
        }

        isOpen = true;
        topGate?.Play("ProtGateTopDown");
        botGate?.Play("ProtGateBotDown");
    }

    /// <summary>Closes the gate, playing the closing clips even when it is shut.</summary>
    public void SetClosed()
    {
        isOpen = false;
        topGate?.Play("ProtGateTopUp");
        botGate?.Play("ProtGateBotUp");
    }

    /// <summary>Shows the gate's start pose; the open flag stays.</summary>
    public void Reset()
    {
        topGate?.Play("ProtGateTopReset");
        botGate?.Play("ProtGateBotReset");
    }

    /// <summary>A signal opens the gate.</summary>
    public void OnPushButton() => SetOpen();

    /// <summary>Ignored.</summary>
    public void SkipDelay(float seconds)
    {
    }

    /// <inheritdoc/>
    public override void OnSceneInit() => Reset();

    /// <summary>Nothing: the gate runs whether or not the scene is on.</summary>
    public override void OnSceneEnter()
    {
    }

    /// <inheritdoc/>
    public override void OnSceneExit() => Reset();
}

/// <summary>The arena's warning light with its lens flare.</summary>
public class ZuvaWarningLightController : SceneBehaviour
{
    /// <summary>The light's sprite clips.</summary>
    public SpritePlayer? exAnim;

    /// <summary>The lens flare's clips.</summary>
    public PropertyClipPlayer? lensFlare;

    /// <summary>The renderers of the light and the flare.</summary>
    [NotSerialized]
    public Drawable? exSpriteRend, lensRend;

    /// <summary>Shows the light.</summary>
    public void TurnOn() => SetRenderers(true);

    /// <summary>Hides the light.</summary>
    public void TurnOff() => SetRenderers(false);

    /// <summary>The blue sequence.</summary>
    public void PlayBlue() => Play("warning_lightBlue", "warning_light_vererozBlue");

    /// <summary>The two-colour sequence.</summary>
    public void PlayBoth() => Play("warning_light", "warning_light_vereroz");

    /// <summary>Back to the dark start pose.</summary>
    public void Reset()
    {
        StopAllRoutines();
        if (exAnim.Exists() && exAnim!.DefaultClip is { } light)
        {
            exAnim.Play(light);
        }

        PlayFlareDefault();
        TurnOff();
    }

    /// <inheritdoc/>
    public override void OnSceneInit() => Reset();

    /// <summary>Nothing: the light runs whether or not the scene is on.</summary>
    public override void OnSceneEnter()
    {
    }

    /// <inheritdoc/>
    public override void OnSceneExit() => Reset();

    protected override void OnWake()
    {
        exSpriteRend = exAnim.Exists() ? exAnim!.Entity.Get<Drawable>() : null;
        lensRend = lensFlare.Exists() ? lensFlare!.Entity.Get<Drawable>() : null;
    }

    private void Play(string light, string flare)
    {
        PlayFlareDefault();
        exAnim?.Play(light);
        lensFlare?.Play(flare);
    }

    private void PlayFlareDefault()
    {
        if (lensFlare.Exists() && lensFlare!.DefaultClip is { } clip)
        {
            lensFlare.Play(clip);
        }
    }

    private void SetRenderers(bool on)
    {
        if (exSpriteRend.Exists())
        {
            exSpriteRend!.Enabled = on;
        }

        if (lensRend.Exists())
        {
            lensRend!.Enabled = on;
        }
    }
}

/// <summary>Sparks in a repeating cycle of the emitter's duration, the light clip coming in after a short delay.</summary>
public class ZuvaSparkLoop : Behavior
{
    /// <summary>Seconds from the sparks to the light.</summary>
    public float delayToLightStart = 0.1f;

    /// <summary>The sparks.</summary>
    public ParticleSpawner? particles;

    /// <summary>The light of the sparks.</summary>
    public PropertyClipPlayer? sparkLight;

    /// <summary>Starts the loop again from its beginning.</summary>
    public void StartSparks()
    {
        StopAllRoutines();
        StartRoutine(Loop(), nameof(Loop));
    }

    /// <summary>Stops the loop where it is.</summary>
    public void StopSparks() => StopAllRoutines();

    protected override void OnWake() => StartSparks();

    private IEnumerator<Wait> Loop()
    {
        while (true)
        {
            particles?.Play();
            yield return Wait.Seconds(Math.Round(delayToLightStart, 6));
            if (sparkLight.Exists() && sparkLight!.DefaultClip is { } clip)
            {
                sparkLight.Play(clip);
            }

            // A delay longer than the emitter's cycle leaves nothing to wait: the next frame starts the next cycle.
            var rest = (particles?.Duration ?? 0f) - delayToLightStart;
            yield return rest > 0f ? Wait.Seconds(Math.Round(rest, 6)) : Wait.NextFrame;
        }
    }
}

/// <summary>An animation event that stops a spark loop.</summary>
public class ZuvaMovableSpriteAnimEventLink : Behavior
{
    /// <summary>The loop it stops.</summary>
    public ZuvaSparkLoop? sparks;

    /// <summary>Stops the loop.</summary>
    public void StopSparks() => sparks?.StopSparks();
}

/// <summary>An animation event target that does nothing.</summary>
public class ZuvaStopSparksShortcut : Behavior
{
    /// <summary>Nothing.</summary>
    public void StopSparks()
    {
    }
}

/// <summary>Turns a spark emitter to a random angle every <see cref="changeDelay"/> seconds.</summary>
public class ZuvaRandomSparkRotation : Behavior
{
    /// <summary>Seconds between turns.</summary>
    public float changeDelay = 0.2f;

    protected override void OnWake() => StartRoutine(Turn(), nameof(Turn));

    private IEnumerator<Wait> Turn()
    {
        while (true)
        {
            Entity.EulerAngles = new System.Numerics.Vector3(180f + (180f * World.Random.Value()), 90f, 0f);
            yield return Wait.Seconds(Math.Round(changeDelay, 6));
        }
    }
}

/// <summary>Signals one of two groups of receivers on each scene entry, by whether the boss is beaten.</summary>
public class ZuvaMusicEnabler : SceneBehaviour
{
    /// <summary>Objects whose receivers are signalled after and before the defeat.</summary>
    public Entity? defeatedTarget, notDefeatedTarget;

    /// <summary>The receivers found at creation.</summary>
    [NotSerialized]
    public List<IPBListener> defeatedListeners = [], notDefeatedListeners = [];

    /// <inheritdoc/>
    public override void OnSceneEnter()
    {
        base.OnSceneEnter();
        SavedGame.Load(Signal);
    }

    protected override void OnWake()
    {
        Collect(defeatedTarget, defeatedListeners);
        Collect(notDefeatedTarget, notDefeatedListeners);
    }

    private void Signal(SavedGameState state)
    {
        var listeners = (state.defeatedBosses & Boss.Didurez) != 0 ? defeatedListeners : notDefeatedListeners;
        foreach (var listener in listeners)
        {
            listener.OnPushButton();
        }
    }

    private static void Collect(Entity? target, List<IPBListener> into)
    {
        if (target.Exists())
        {
            target!.GetAll(into);
        }
    }
}
