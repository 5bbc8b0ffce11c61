namespace Brassholm.Framework;

/// <summary>
/// A subsystem's part of a checkpoint's respawn, run once the respawn delay is over; false ends the respawn there
/// (no player could be made), so later participants do not run.
/// </summary>
public delegate bool RespawnParticipant(Checkpoint checkpoint);

/// <summary>What the subsystems do when a checkpoint respawns the player, in the order the respawn runs it.</summary>
public static class RespawnParticipants
{
    /// <summary>The participants: those that reset the world for the player, the one that makes the player, those that greet it.</summary>
    public static PassTable<RespawnParticipant> All { get; } = new();
}
