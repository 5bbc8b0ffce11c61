using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Geometry;

[InlineEnum]
[InlineEnum(4, "A")]
[InlineEnum("fine", "ok", "not ok", 7, "int")]
[InlineEnum("kept", "Kept")]
public static partial class Faulty
{
}

// Two constants of one name are reported by the compiler at the entry.
[InlineEnum("twice", "Same", "Same")]
public static partial class Twice
{
}

[HasVerts("x")]
public partial class NamedCorners : Behavior
{
}

[HasVerts]
public sealed class NotPartialCorners : Behavior
{
}
