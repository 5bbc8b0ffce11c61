using Brassholm.Engine;

namespace Brassholm.BossesFinal;

/// <summary>Relays the fake security figure's clip events that move its staff detector.</summary>
public class KingFakeAnimationLink : Behavior
{
    /// <summary>The figure the events reach.</summary>
    public KingFakeSecSys? fakeKing;

    /// <summary>The detector forward.</summary>
    public void MoveDeflectorForward()
    {
        if (fakeKing.Exists())
        {
            fakeKing!.MoveDeflectorForward();
        }
    }

    /// <summary>The detector at rest.</summary>
    public void ResetDeflector()
    {
        if (fakeKing.Exists())
        {
            fakeKing!.ResetDeflector();
        }
    }
}
