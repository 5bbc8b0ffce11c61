using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>A marker that areas and lookups test for; it has no behaviour.</summary>
public sealed class Tag : Behavior
{
}

/// <summary>A second marker, independent of <see cref="Tag"/>.</summary>
public sealed class Tag2 : Behavior
{
}
