using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// The charge shown by the frame: a sprite on the attractor's object showing one of the sample sheet's charged
/// frames (box_pos, box_neg, box_off and magnet_pos, magnet_neg, magnet_off) shows the one of its kind for each new
/// charge, so a recharged box changes its sign as well as its colour.
/// </summary>
public partial class Attractor
{
    private void ShowChargeFrame(Charge shown)
    {
        if (Entity.Get<SpriteDrawable>() is not { } sprite)
        {
            return;
        }

        var magnet = sprite.FrameName switch
        {
            "box_pos" or "box_neg" or "box_off" => false,
            "magnet_pos" or "magnet_neg" or "magnet_off" => true,
            _ => (bool?)null,
        };
        if (magnet is not { } isMagnet)
        {
            return;
        }

        sprite.FrameName = (isMagnet, shown) switch
        {
            (false, Charge.Positive) => "box_pos",
            (false, Charge.Negative) => "box_neg",
            (false, _) => "box_off",
            (true, Charge.Positive) => "magnet_pos",
            (true, Charge.Negative) => "magnet_neg",
            (true, _) => "magnet_off",
        };
    }
}
