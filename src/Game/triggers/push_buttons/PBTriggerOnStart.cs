using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>Pushes once, at its start: after every object of its batch has woken, before the first frame step.</summary>
public class PBTriggerOnStart : PBTrigger
{
    protected override void OnStart() => PushButton();
}
