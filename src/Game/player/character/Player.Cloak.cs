using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Persistence;

namespace Brassholm.Players;

/// <summary>
/// The player's own charge: the cloak charges the body while a suit control asks for it, and a forced charge from
/// creatures and props overrides the cloak for a number of seconds. The rim, the zap, the charge sounds and the rumble
/// follow the body's charge.
/// </summary>
public partial class Player
{
    /// <summary>Seconds after every forced charge during which creatures and props may not force another.</summary>
    public const float ForcedChargeGracePeriod = 1;

    /// <summary>A voluntary (cloak) charge holds the body.</summary>
    [NotSerialized]
    public bool activeSuit;

    /// <summary>The rim overlay's fader, on a child of the player.</summary>
    [NotSerialized]
    public SuitRim? rimFader;

    /// <summary>Plays the zap's start clips.</summary>
    [NotSerialized]
    public SpritePlayer? zap;

    /// <summary>The zap's sprite; disabled when the player starts.</summary>
    [NotSerialized]
    public SpriteDrawable? zapSprite;

    /// <summary>The player's controller-rumble functions.</summary>
    [NotSerialized]
    public RumblePlayerSpecialFunctions? rumbleSpecialFunctions;

    /// <summary>Game time at which the forced charge ends.</summary>
    [NotSerialized]
    public float forcedChargeEndTime;

    /// <summary>Game time at which the forced-charge grace period ends.</summary>
    [NotSerialized]
    public float forcedChargeGracePeriodEndTime;

    /// <summary>Seconds of forced charge left; a write starts a forced time of that length from now.</summary>
    public float forcedCharge
    {
        get => MathF.Max(0, forcedChargeEndTime - GameNow);
        set => forcedChargeEndTime = GameNow + value;
    }

    /// <summary>Seconds of the forced-charge grace period left; a write starts one of that length from now.</summary>
    public float forcedChargeGracePeriod
    {
        get => MathF.Max(0, forcedChargeGracePeriodEndTime - GameNow);
        set => forcedChargeGracePeriodEndTime = GameNow + value;
    }

    private float GameNow => (float)World.Clock.GameTime;

    /// <summary>
    /// Imposes a charge on the body for <paramref name="duration"/> seconds, overriding and blocking the cloak; a new
    /// forced charge replaces the end time, longer or shorter. A duration of 0 is ignored.
    /// </summary>
    public void SetForceCharge(Charge charge, float duration)
    {
        if (duration == 0)
        {
            return;
        }

        ConsoleUtility.OnPlayerForceCharged();
        endShoot();
        chargeSoundEmitter?.ActivateGroup(forcedChargeSoundIndex);
        ShowZap(forced: true, charge == Charge.Negative ? "start_forced_negative" : charge == Charge.Positive ? "start_forced_positive" : null);
        ChargeBody(charge);
        activeSuit = false;

        var endBefore = forcedChargeEndTime;
        var leftBefore = forcedCharge;
        forcedCharge = duration;
        forcedChargeGracePeriod = ForcedChargeGracePeriod;

        // A running decharge sleeps until the old end; a shorter charge must wake it sooner.
        if (leftBefore > 0 && forcedChargeEndTime < endBefore)
        {
            StopRoutine(nameof(ForcedDecharge));
            leftBefore = 0;
        }

        if (leftBefore == 0)
        {
            StartRoutine(ForcedDecharge(), nameof(ForcedDecharge));
        }
    }

    /// <summary>A cloak charge, only when it differs from the body's current charge.</summary>
    public void SetVoluntaryCharge(Charge charge)
    {
        if (attractor is { } body && body.charge == charge)
        {
            return;
        }

        SetUncheckedVoluntaryCharge(charge);
    }

    /// <summary>A cloak charge without comparing it to the body's charge.</summary>
    public void SetUncheckedVoluntaryCharge(Charge charge)
    {
        chargeSoundEmitter?.ActivateGroup(suitChargeSoundIndex);
        ShowZap(forced: false, charge == Charge.Negative ? "start_negative" : charge == Charge.Positive ? "start_positive" : null);
        ChargeBody(charge);
        var wasActive = activeSuit;
        activeSuit = true;
        if (!wasActive)
        {
            StartRoutine(VoluntaryDecharge(), nameof(VoluntaryDecharge));
        }
    }

    /// <summary>A cloak charge from the controls held now: positive before negative; nothing when none is held.</summary>
    public void RestartVoluntaryCharge()
    {
        if (buttons is not { } b)
        {
            return;
        }

        if (b.positive || b.suitPositive)
        {
            SetUncheckedVoluntaryCharge(Charge.Positive);
        }
        else if (b.negative || b.suitNegative)
        {
            SetUncheckedVoluntaryCharge(Charge.Negative);
        }
    }

    /// <summary>Waits out the forced charge, however often it was renewed, then takes the body back to neutral.</summary>
    public IEnumerator<Wait> ForcedDecharge()
    {
        while (forcedCharge > 0)
        {
            yield return Wait.Seconds(forcedCharge);
        }

        chargeSoundEmitter?.DeactivateGroup(forcedChargeSoundIndex);
        rimFader?.FadeOut();
        HideZapAndDecharge();
    }

    /// <summary>Looks once per physics step whether a control still asks for the cloak's charge; when none does, the body goes neutral.</summary>
    public IEnumerator<Wait> VoluntaryDecharge()
    {
        while (activeSuit && SuitControlHeld())
        {
            yield return Wait.Seconds(FixedStep);
        }

        chargeSoundEmitter?.DeactivateGroup(suitChargeSoundIndex);

        // A forced charge that took the body cleared the flag and keeps the body.
        if (activeSuit)
        {
            activeSuit = false;
            HideZapAndDecharge();
        }
    }

    partial void suitChargeButtonDown(Charge charge)
    {
        if (!haveSuit || forcedCharge != 0)
        {
            return;
        }

        rimFader?.FadeIn();
        SetVoluntaryCharge(charge);
    }

    partial void suitChargeButtonUp(Charge charge)
    {
        if (!haveSuit || !activeSuit)
        {
            return;
        }

        var b = buttons;
        if ((charge == Charge.Negative && b is { suitPositive: true }) || (charge == Charge.Positive && b is { suitNegative: true }))
        {
            SetVoluntaryCharge(b!.suitNegative ? Charge.Negative : Charge.Positive);
        }
        else
        {
            rimFader?.FadeOut();
        }
    }

    partial void suitButton()
    {
        if (!haveSuit || buttons is not { } b)
        {
            return;
        }

        b.suitToggledOn = !b.suitToggledOn;
        if (b.suitToggledOn && forcedCharge == 0)
        {
            RestartVoluntaryCharge();
        }

        if (audioSources is { IsAlive: true } pool)
        {
            SoundConfig.play(pool.GetIdle(), b.suitToggledOn ? localSoundConfig?.suitOn : localSoundConfig?.suitOff, SoundPriority.PlayerPriority, sceneSounds);
        }

        if (b.suitToggledOn)
        {
            rimFader?.FadeIn();
        }
        else
        {
            rimFader?.FadeOut();
        }
    }

    partial void suitCancel()
    {
        if (!haveSuit || buttons is not { suitToggledOn: true } b)
        {
            return;
        }

        b.suitToggledOn = false;
        rimFader?.FadeOut();
    }

    private bool SuitControlHeld() =>
        buttons is { } b && (((b.positive || b.negative) && b.suitToggledOn) || b.suitPositive || b.suitNegative);

    private void ShowZap(bool forced, string? startClip)
    {
        zapSprite?.Enabled = true;
        if (zapController is { IsAlive: true } controller)
        {
            controller.Enabled = true;
            controller.isForced = forced;
            controller.ColorUpdate();
        }

        if (startClip is not null && zap is { IsAlive: true } clips && clips.Has(startClip))
        {
            clips.Play(startClip);
        }
    }

    private void ChargeBody(Charge charge)
    {
        if (attractor is { } body)
        {
            body.Enabled = true;
            body.SetCharge(charge);
        }

        rumbleSpecialFunctions?.BeginSuitRumble(charge);
    }

    private void HideZapAndDecharge()
    {
        zapSprite?.Enabled = false;
        zapController?.Enabled = false;
        if (attractor is { } body)
        {
            body.Enabled = false;
            body.SetCharge(Charge.Neutral);
        }

        rumbleSpecialFunctions?.EndSuitRumble();
    }

    // The rim, the zap with its clips and sprite, and the rumble functions, found when the player wakes.
    private void FindCloak()
    {
        rimFader = Entity.GetInChildren<SuitRim>(includeInactive: true);
        rim = rimFader?.Entity.Get<SpritePlayer>();
        if (zapController is { } controller)
        {
            zap = controller.Entity.Get<SpritePlayer>();
            zapSprite = controller.Entity.Get<SpriteDrawable>();
        }

        rumbleSpecialFunctions = Entity.Get<RumblePlayerSpecialFunctions>();
        if (rumbleSpecialFunctions is { playerSuitMagneticBuffer: null } rumble)
        {
            rumble.playerSuitMagneticBuffer = Entity.Get<MagneticBuffer>();
        }
    }
}
