using Brassholm.Engine;

namespace Brassholm.Creatures;

/// <summary>The charge-handing walker. Its walking and charging are further parts of this class.</summary>
[Brassholm.Framework.HasVerts]
public partial class VoltWalker : Behavior
{
}
