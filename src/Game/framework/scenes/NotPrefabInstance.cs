using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Marks an object that is not a copy of a template.</summary>
public sealed class NotPrefabInstance : Behavior
{
}
