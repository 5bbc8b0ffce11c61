namespace Brassholm.Persistence;

/// <summary>
/// Challenge runs: they play on a throwaway game that no store ever sees, so a run neither reads the progress of the
/// slot in use (a boss beaten there is fought afresh) nor writes into it. The game in use waits aside meanwhile.
/// </summary>
public partial class SavedGame
{
    /// <summary>A challenge run plays on the throwaway game.</summary>
    public static bool InChallenge => Statics.story is not null;

    /// <summary>
    /// Sets the game in use aside, once per run, and plays on a fresh throwaway game that is never written: the scratch
    /// game a run has before any slot is chosen.
    /// </summary>
    public static void BeginChallenge()
    {
        var statics = Statics;
        statics.story ??= new StoryGame(statics.current, statics._lastSaveSlotUsed, statics.slotChosen, statics.currentStored);
        (statics.current, statics.slotChosen, statics.currentStored) = (null, false, false);
    }

    /// <summary>Ends a challenge run: the game set aside is in use again, with nothing of the run in it.</summary>
    public static void EndChallenge()
    {
        var statics = Statics;
        if (statics.story is { } story)
        {
            (statics.current, statics._lastSaveSlotUsed, statics.slotChosen, statics.currentStored) = (story.Game, story.Slot, story.Chosen, story.Stored);
            statics.story = null;
        }
    }

    // A game chosen for a slot while a run's game is aside replaces it.
    private static void ForgetChallenge() => Statics.story = null;

    private sealed record StoryGame(SavedGame? Game, int Slot, bool Chosen, bool Stored);
}
