using Brassholm.Engine;

namespace Brassholm;

// Stand-in for the player's main part until it is merged; this file then goes.
public partial class Player : Behavior
{
}
