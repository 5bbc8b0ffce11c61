/*
 * Keeps a directional rumble going for the staff beam and another for the cloak, with the charge
 * choosing the side. A begin call stores a fresh id for that side and starts a one-second rumble;
 * each step then reissues it under the same id, so it lasts until the matching end call removes it
 * and puts the id back to −1.
 */
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Persistence;

namespace Brassholm.Players;

/// <summary>The player's staff-beam and cloak rumbles, refreshed every frame while they run.</summary>
public sealed class RumblePlayerSpecialFunctions : Behavior
{
    /// <summary>The magnetic buffer of the player's cloak.</summary>
    public MagneticBuffer? playerSuitMagneticBuffer;

    /// <summary>Rumble ids; −1 while no such rumble runs.</summary>
    [NotSerialized]
    public int leftSuitRumbleID = -1, rightSuitRumbleID = -1, leftStaffRumbleID = -1, rightStaffRumbleID = -1;

    /// <summary>The staff beam took a charge.</summary>
    public void BeginShootRumble(Charge charge)
    {
        // Clears both sides first: after a switch from Negative to Positive, a left id still set
        // would keep being refreshed beside the right one.
        EndShootRumble();
        Begin(charge, 0.075f, ref leftStaffRumbleID, ref rightStaffRumbleID);
    }

    /// <summary>The cloak took a charge.</summary>
    public void BeginSuitRumble(Charge charge)
    {
        EndSuitRumble();
        Begin(charge, 0.1f, ref leftSuitRumbleID, ref rightSuitRumbleID);
    }

    /// <summary>The staff beam ended.</summary>
    public void EndShootRumble() => End(ref leftStaffRumbleID, ref rightStaffRumbleID);

    /// <summary>The cloak's charge ran out.</summary>
    public void EndSuitRumble() => End(ref leftSuitRumbleID, ref rightSuitRumbleID);

    protected override void OnStep()
    {
        // The cloak's rumble follows its buffer only above 0.55: a strength of 0.8 gives 0.08,
        // while 0.55 or a missing buffer gives the floor of 0.05.
        var suitStrength = playerSuitMagneticBuffer.Exists() && playerSuitMagneticBuffer!.Strength > 0.55f
            ? 0.1f * playerSuitMagneticBuffer.Strength
            : 0.05f;
        Refresh(leftSuitRumbleID, suitStrength, 0);
        Refresh(rightSuitRumbleID, suitStrength, 1);
        Refresh(leftStaffRumbleID, 0.075f, 0);
        Refresh(rightStaffRumbleID, 0.075f, 1);
    }

    /// <summary>
    /// Negative fills only the left id and Positive only the right; any other charge starts
    /// nothing, so both ids stay −1.
    /// </summary>
    private static void Begin(Charge charge, float strength, ref int left, ref int right)
    {
        if (charge == Charge.Negative)
        {
            left = ConsoleRumbleHelper.GetUnusedSpecialID();
            ConsoleRumbleHelper.RumbleForSecondsWithSpecialID(1, strength, 0, 0, left);
        }
        else if (charge == Charge.Positive)
        {
            right = ConsoleRumbleHelper.GetUnusedSpecialID();
            ConsoleRumbleHelper.RumbleForSecondsWithSpecialID(1, strength, 1, 1, right);
        }
    }

    /// <summary>
    /// Safe to repeat, since ids already at −1 are skipped.
    /// </summary>
    private static void End(ref int left, ref int right)
    {
        if (left != -1)
        {
            ConsoleRumbleHelper.RemoveSpecialRumble(left);
        }

        if (right != -1)
        {
            ConsoleRumbleHelper.RemoveSpecialRumble(right);
        }

        (left, right) = (-1, -1);
    }

    private static void Refresh(int id, float strength, float pan)
    {
        if (id != -1)
        {
            ConsoleRumbleHelper.RumbleForSecondsWithSpecialID(1, strength, pan, pan, id);
        }
    }
}
