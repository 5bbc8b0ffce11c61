using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// Holding checkpoint records while a saved game loads: the loaded scene may bring its own player, which touches the
/// scene's first checkpoint as it is built, before the load stands it at the saved one. Recording that touch would
/// write an older checkpoint over the save, so touches record nothing until the load has placed its player.
/// </summary>
public partial class Checkpoint
{
    /// <summary>True while a load has not yet stood its player at the saved checkpoint.</summary>
    public static bool recordsHeld => WorldSlot<LoadHold>.Value.held;

    /// <summary>Holds checkpoint records until <see cref="ReleaseRecords"/>.</summary>
    public static void HoldRecords() => WorldSlot<LoadHold>.Value.held = true;

    /// <summary>Lets checkpoint touches record again.</summary>
    public static void ReleaseRecords() => WorldSlot<LoadHold>.Value.held = false;

    private sealed class LoadHold
    {
        public bool held;
    }
}
