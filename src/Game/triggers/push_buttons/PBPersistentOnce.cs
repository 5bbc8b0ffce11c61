using Brassholm.Persistence;

namespace Brassholm.Triggers;

/// <summary>
/// A relay that lets a push through once per saved game: while its barrier flag is not in the saved game it records
/// the flag (when <see cref="save"/> is set) and pushes the receivers of its target, if it has one (when
/// <see cref="pushButton"/> is set).
/// </summary>
public class PBPersistentOnce : PBSavedGameRelay
{
    /// <summary>The saved game's flag that closes this relay.</summary>
    public Barrier barrier;

    /// <summary>Record the flag when passing.</summary>
    public bool save = true;

    /// <summary>Push the receivers when passing.</summary>
    public bool pushButton = true;

    protected override void Decide(SavedGameState state)
    {
        if ((state.openBarriers & barrier) != 0)
        {
            return;
        }

        if (save)
        {
            SavedGame.SaveBarrierOpen(barrier);
        }

        if (pushButton)
        {
            PushReceivers();
        }
    }
}
