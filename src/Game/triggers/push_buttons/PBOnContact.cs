using Brassholm.Engine;

namespace Brassholm.Triggers;

/// <summary>Pushes every time a collision with any body begins.</summary>
public class PBOnContact : PBTrigger
{
    protected override void OnContactBegin(ContactReport report) => PushButton();
}
