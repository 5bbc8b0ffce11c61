using Brassholm.Engine;
using Brassholm.Persistence;

namespace Brassholm.Triggers;

/// <summary>
/// Keeps its object to the story: switches it off when it wakes during a challenge run, as a story sign in a scene that
/// streams in beside a challenge's arena speaks of the story's way on, which the challenge does not have.
/// </summary>
public sealed class StoryOnly : Behavior
{
    protected override void OnWake()
    {
        if (SavedGame.InChallenge)
        {
            Entity.SetActive(false);
        }
    }
}
