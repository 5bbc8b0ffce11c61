using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.BossesFinal;

/// <summary>
/// One of the two pickup triggers beside the fallen crown: the first physics step in which the player stands in it
/// facing the crown picks the crown up and reports <c>CrownPickedUp</c>; nothing more happens until the fight resets.
/// </summary>
public class CrownObject : Behavior
{
    /// <summary>The other pickup trigger of the same crown.</summary>
    public Entity? otherCrownObject;

    /// <summary>This trigger picked the crown up (used where no fight manager keeps the fight's pickup).</summary>
    [NotSerialized]
    public bool pickedUp;

    protected override void OnTriggerStay(TriggerReport report)
    {
        if (!otherCrownObject.Exists() || report.OtherEntity.Get<Player>() is not { } player || AlreadyPickedUp())
        {
            return;
        }

        var crownOnTheLeft = Entity.Position.X > otherCrownObject!.Position.X;
        if (crownOnTheLeft != player._turnedLeft())
        {
            return;
        }

        pickedUp = true;
        player.PickUpCrown(Entity.Parent?.Parent);
        KingBossFightManager.manager?.CrownPickedUp();
    }

    private bool AlreadyPickedUp() => KingBossFightManager.manager is { } manager ? manager.crownPickedUp : pickedUp;
}
