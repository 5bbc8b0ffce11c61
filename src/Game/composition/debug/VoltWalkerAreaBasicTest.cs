using Brassholm.Creatures;
using Brassholm.Framework;

namespace Brassholm.Composition;

/// <summary>A walker trigger area with no notifications of its own.</summary>
public sealed class VoltWalkerAreaBasicTest : BasicGenericTriggerArea<VoltWalker>
{
}
