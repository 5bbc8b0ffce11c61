using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>The flash shown where a punch charges a body: plays "impact" once and removes its object when the clip ends.</summary>
public class ChargeImpact : Behavior
{
    /// <summary>The flash's clip.</summary>
    public const string ImpactClip = "impact";

    protected override void OnStart() => StartRoutine(PlayAndVanish(), nameof(PlayAndVanish));

    private IEnumerator<Wait> PlayAndVanish()
    {
        var player = Entity.Get<SpritePlayer>();
        if (player is null || !player.Has(ImpactClip))
        {
            World.Log.Warning("Charge impact '" + Entity.Name + "' has no sprite clip \"" + ImpactClip + "\"; removed at once", Entity);
            Entity.Destroy();
            yield break;
        }

        player.Play(ImpactClip);
        yield return Wait.Seconds(player.LengthOf(ImpactClip));
        Entity.Destroy();
    }
}
