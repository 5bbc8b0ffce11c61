using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Presentation;

/// <summary>A player area that fades its <see cref="fade"/> in and holds the player still while the player is inside.</summary>
public class FadeArea : BasicGenericTriggerArea<Player>
{
    /// <summary>The fade driven.</summary>
    public Fade? fade;

    /// <summary>Fades in and blocks the player's movement.</summary>
    public override void OnEnter(Player component)
    {
        if (fade.Exists())
        {
            fade!.FadeInn();
        }

        component.BlockMovement();
    }

    /// <summary>Fades out and lifts the block.</summary>
    public override void OnEscape(Player component)
    {
        if (fade.Exists())
        {
            fade!.FadeOut();
        }

        if (component.Exists())
        {
            component.UnBlockMovement();
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        if (!fade.Exists())
        {
            World.Log.Error(Entity.Path + ": a FadeArea has no fade to drive", Entity);
        }
    }
}
