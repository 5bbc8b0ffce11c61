using Brassholm.Audio;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>A solid that kills the victims that strike it: those on the striking rigid body's object.</summary>
public class KillCollider : Lethal
{
    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    // A contact without a rigid body kills nothing.
    protected override void OnContactBegin(ContactReport report)
    {
        if (report.OtherBody is not null && report.OtherBodyEntity is { } struck)
        {
            KillMatching(struck);
        }
    }
}
