using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>
/// Takes the controls away and walks the player to one side for a while, for scripted entrances and exits: as soon
/// as the component starts when a player exists (unless it starts in a streamed scene that is not on), and, with
/// <see cref="trigger"/> set, whenever the player enters its trigger.
/// </summary>
public class PlayerWalkTrigger : Behavior
{
    /// <summary>The side a walk goes to.</summary>
    public enum WalkToThe
    {
        /// <summary>To the right.</summary>
        Right = 0,

        /// <summary>To the left.</summary>
        Left = 1,
    }

    /// <summary>The side to walk to.</summary>
    public WalkToThe direction;

    /// <summary>Seconds the walk lasts; negative: this component never ends it.</summary>
    public float secondsToWalk;

    /// <summary>A player entering the trigger starts a walk.</summary>
    public bool trigger;

    /// <summary>Starts a walk: the input is blocked with the side's move held, and given back after the walk's time.</summary>
    public void BlockPlayer(Player player)
    {
        if (direction == WalkToThe.Left)
        {
            player.WalkBlockedLeft();
        }
        else
        {
            player.WalkBlockedRight();
        }

        if (secondsToWalk >= 0)
        {
            StartRoutine(UnBlockPlayer(secondsToWalk), nameof(UnBlockPlayer));
        }
    }

    /// <summary>Waits the seconds given, then unblocks the input of the player there is then.</summary>
    public IEnumerator<Wait> UnBlockPlayer(float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (Player.player is { buttons: { } buttons })
        {
            buttons.blocked = false;
        }
    }

    protected override void OnStart()
    {
        // A streamed scene starts its objects when it loads beside the player's scene, not when the player comes:
        // its walk waits for its trigger.
        if (Player.player is { } player && Entity.Root.Get<Scene>() is not { turnedOn: false })
        {
            BlockPlayer(player);
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (trigger && report.OtherEntity.Get<Player>() is { } player)
        {
            BlockPlayer(player);
        }
    }
}
