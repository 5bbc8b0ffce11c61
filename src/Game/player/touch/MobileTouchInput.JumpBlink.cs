namespace Brassholm.Players;

/// <summary>
/// The combined jump/blink button: a press jumps while the player stands on something and blinks while it is in the
/// air or holds a charge; the switch button turns the next press into a blink.
/// </summary>
public partial class MobileTouchInput
{
    /// <summary>The combined button is held: sets the jump or the blink flag.</summary>
    public void OnJumpBlinkButton()
    {
        if (TakeSwitchBlink())
        {
            return;
        }

        if (Player.player is not { } player)
        {
            return;
        }

        if (jump || (!positive && !negative && IsSupported(player)))
        {
            // A press that blinked stays a blink until it is released, even once the player lands.
            if (!blink && !recentBlink)
            {
                jump = true;
            }
        }
        else
        {
            blink = true;
            recentBlink = true;
        }
    }

    /// <summary>
    /// Whether a press of the combined button would blink now. An armed switch becomes a blink here, without a press:
    /// the combined button's manager asks every frame.
    /// </summary>
    public bool CheckIfBlinkButton()
    {
        if (TakeSwitchBlink())
        {
            return false;
        }

        return Player.player is { } player && !jump && (positive || negative || !IsSupported(player));
    }

    /// <summary>
    /// The player stands or hangs on something: ground under it (or left less than the contact grace ago), a ledge
    /// it hangs on, or a climbable wall in front while off the ground.
    /// </summary>
    public static bool IsSupported(Player player)
    {
        if (player.contactAwareBody is not { IsAlive: true } body)
        {
            return player.IsLedgeHanging();
        }

        var grounded = body.IsGrounded();
        var front = player._turnedLeft() ? ContactAwareBody.Left : ContactAwareBody.Right;
        return grounded || player.IsLedgeHanging() || body.CanClimb(front) || body.GroundGracing();
    }

    private bool TakeSwitchBlink()
    {
        if (!switchBlink || blink)
        {
            return false;
        }

        blink = true;
        switchBlink = false;
        return true;
    }
}
