using Brassholm.Framework;

namespace Brassholm.Geometry;

// The count comes first, named from the numbering with its first letter upper-cased; entries count from 0.
[InlineEnum("direction", "Top", "Left", "Right", "Bottom")]
public static partial class Sides
{
    public static string Name(int side) => side switch
    {
        Top => "top",
        Bottom => "bottom",
        _ => "side",
    };
}

// A capital gives the same count name; a dotted name uses its last identifier; an empty list gives only the count.
[InlineEnum("Direction")]
[InlineEnum("Numberings.connection")]
public partial class Empty
{
}
