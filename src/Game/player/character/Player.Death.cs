using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Players;

/// <summary>
/// The player's death: the touch controls go, the haptic plays, a death clip chosen by the cause plays out and the
/// object is destroyed, which starts the respawn at the last checkpoint.
/// </summary>
public partial class Player : IVulnerable
{
    /// <summary>Milliseconds of the death haptic.</summary>
    public const int DeathHapticMilliseconds = 500;

    /// <summary>Body drag while dying in a kill zone: the player all but stops where it was struck.</summary>
    public const float KillZoneDeathDrag = 1000;

    /// <inheritdoc/>
    public bool Die(CauseOfDeath cause) => Die(cause, false);

    /// <summary>
    /// Starts the death unless it is unforced and the player is blinking or ignores kill zones; true when the player
    /// dies. A second death while dying runs again but cannot start a second clip.
    /// </summary>
    public bool Die(CauseOfDeath cause, bool force)
    {
        if (!force && (blinking || ignoreKillZones))
        {
            return false;
        }

        // Test scenes and hosts without the start-up chain have neither the overlay nor the haptics hub.
        if (TouchMobileController.Instance is { } touch)
        {
            touch.EnableTouchOverlay(false);
            touch.SetMobileButtonOverlay(false);
        }

        ConsoleUtility.OnPlayerDeath();
        canBlink = false;
        dying = true;
        var body = localbody is { IsAlive: true } b ? b : null;
        if (body is not null)
        {
            body.Kind = BodyKind.Dynamic;
        }

        _resetColliderPosition();
        if (grabHand is { IsAlive: true } hand)
        {
            hand.Entity.SetActive(false);
        }
        if (Entity.Parent is not null)
        {
            Entity.SetParent(null);
        }

        HapticsBrassholm.Instance?.OnPlayerDeath(DeathHapticMilliseconds);
        gravity.Y = gravityForce;
        if (body is not null)
        {
            body.Drag = cause == CauseOfDeath.KillZone ? KillZoneDeathDrag : 0;
        }

        Animation clip;
        switch (cause)
        {
            case CauseOfDeath.KillZone:
            case CauseOfDeath.OrbBeam:
                EventSystem.ReportPlayerDeath(3);
                clip = Animations.death_killzone;
                break;
            case CauseOfDeath.Eaten:
                EventSystem.ReportPlayerDeath(2);
                Entity.Destroy();
                Port<ICameraRig>.Of(World)?.Death();
                AmbienceController.FadeOutAll();
                return true;
            default:
                EventSystem.ReportPlayerDeath(1);
                clip = Animations.death_hit;
                break;
        }

        // A pickup forbids interrupts until its grab clip ends; a death must still play out, or the player would
        // never be destroyed and never respawn.
        if (currentAnimation.space != AnimationSpace.Nowhere)
        {
            interruptsDisallowed = false;
        }

        playExclusiveAnimationAndThen(clip, Entity.Destroy);
        Port<ICameraRig>.Of(World)?.Death();
        AmbienceController.FadeOutAll();
        return true;
    }

    /// <summary>The pause menu's return to the last checkpoint: a forced death; always false.</summary>
    public bool ResetLastCheckpoint()
    {
        Die(CauseOfDeath.Reset, true);
        return false;
    }

    /// <summary>A creature is about to swallow the player: no blink may save it now.</summary>
    public void PrepareToBeEaten() => canBlink = false;
}
