using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>A place the player respawns at; its index in its scene's checkpoint list is what saves record.</summary>
public partial class Checkpoint : Behavior
{
}
