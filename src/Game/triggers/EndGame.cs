using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>The end of the game. The screens and the music carried over to the menu are further parts of this class.</summary>
public partial class EndGame : Behavior
{
    /// <summary>The objects carrying the ending music across the return to the menu; each leaves when its sound stops.</summary>
    public static readonly List<EndGame> transitionObjects = [];

    static EndGame() => StaticState.Register(transitionObjects.Clear);

    /// <summary>True while a transition object still exists; destroyed entries count as gone.</summary>
    public static bool AnyTransitionObject()
    {
        foreach (var entry in transitionObjects)
        {
            if (entry.Exists())
            {
                return true;
            }
        }

        return false;
    }
}
