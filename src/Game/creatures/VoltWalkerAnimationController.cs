using Brassholm.Engine;

namespace Brassholm.Creatures;

/// <summary>The volt walker's animation chooser, which can also wait for its death clip.</summary>
public class VoltWalkerAnimationController : MonsterAnimationController
{
    /// <summary>A wait of the length of the "die" clip.</summary>
    public Wait WaitForDieAnimation() => Wait.Seconds(Length(VoltWalkerAnimations.die));
}
