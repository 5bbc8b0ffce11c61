namespace Brassholm.Framework;

/// <summary>
/// A subsystem's part of a checkpoint's respawn, run once the respawn delay is over; false ends the respawn there
/// (no player could be made), so later participants do not run.
/// </summary>
public delegate bool RespawnParticipant(Checkpoint checkpoint);

/// <summary>What the subsystems do when a checkpoint respawns the player, in the order the respawn runs it.</summary>
public static class RespawnParticipants
{
    /// <summary>The place of the participant that makes the player; those placed before it reset the world for the player.</summary>
    public const int MakesPlayer = 30;

    /// <summary>The participants: those that reset the world for the player, the one that makes the player, those that greet it.</summary>
    public static PassTable<RespawnParticipant> All { get; } = new();

    /// <summary>
    /// Runs only the participants that reset the world for the player, for a checkpoint that makes its player its own
    /// way; false when one of them ended the respawn.
    /// </summary>
    public static bool ResetWorld(Checkpoint checkpoint)
    {
        var participants = All;
        for (var i = 0; i < participants.Count && participants.PlaceAt(i) < MakesPlayer; i++)
        {
            if (!participants[i](checkpoint))
            {
                return false;
            }
        }

        return true;
    }
}
