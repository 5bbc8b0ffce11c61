using Brassholm.Creatures;

namespace Brassholm.Framework;

/// <summary>A walker trigger area with no notifications of its own.</summary>
public sealed class VoltWalkerAreaBasicTest : BasicGenericTriggerArea<VoltWalker>
{
}
