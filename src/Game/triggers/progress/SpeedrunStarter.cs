using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>A receiver that starts a speedrun when pushed.</summary>
public sealed class SpeedrunStarter : Behavior, IPBListener
{
    /// <inheritdoc />
    public void OnPushButton() => SpeedrunCounter.StartSpeedrun();
}
