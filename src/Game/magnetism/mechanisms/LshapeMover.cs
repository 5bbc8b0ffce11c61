using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>Turns an L-shaped piece when an object marked with <see cref="Tag"/> enters the trigger.</summary>
public class LshapeMover : Behavior
{
    /// <summary>The piece; its clip player holds the clip "RotateLshape".</summary>
    public Entity? lshape;

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<Tag>() is not null && lshape.Exists() && lshape!.Get<PropertyClipPlayer>() is { } player && player.Has("RotateLshape"))
        {
            player.Play("RotateLshape");
        }
    }
}
