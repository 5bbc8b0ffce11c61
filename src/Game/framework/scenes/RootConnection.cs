using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Lifts its object to a root when it wakes, keeping its world placement.</summary>
public sealed class RootConnection : Behavior
{
    protected override void OnWake() => Entity.SetParent(null, keepWorldPose: true);
}
