using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>Pushes every time it is disabled, also when its object is deactivated or destroyed.</summary>
public class PBWhenDisabled : PBTrigger
{
    protected override void OnDisable() => PushButton();
}
