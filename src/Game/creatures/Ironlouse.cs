using Brassholm.Engine;

namespace Brassholm.Creatures;

/// <summary>The iron louse creature. Its walk and its charge are further parts of this class.</summary>
public partial class Ironlouse : Behavior
{
}
