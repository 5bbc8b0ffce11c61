using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>Pushes every time a collision with any body begins.</summary>
public class PBOnContact : PBTrigger
{
    protected override void OnContactBegin(ContactReport report) => PushButton();
}
