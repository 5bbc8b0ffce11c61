using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Creatures;

// The corners of the box on the component's object, worked out on the first read and kept.
[HasVerts]
public partial class Walker : Behavior
{
}
