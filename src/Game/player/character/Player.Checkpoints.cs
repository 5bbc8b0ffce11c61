using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Players;

/// <summary>The player's checkpoint hooks: the last checkpoint touched, and the respawn its destruction starts.</summary>
public partial class Player
{
    /// <summary>The last checkpoint the player touched.</summary>
    public Checkpoint? checkpoint;

    /// <summary>Unforced deaths are refused (an editor test setting only).</summary>
    public bool ignoreKillZones;

    /// <summary>A blink is under way; checkpoints crossed are handed over after it.</summary>
    public bool blinking;

    /// <summary>Records the checkpoint in the saved game and remembers it, unless the player is blinking.</summary>
    public void OnEnterCheckpoint(Checkpoint touched, string sceneName, int index)
    {
        if (blinking)
        {
            return;
        }

        SavedGame.SaveCheckpoint(sceneName, index);
        checkpoint = touched;
    }

    partial void OnPlayerDestroyed()
    {
        if (checkpoint is null)
        {
            return;
        }

        // A checkpoint that cannot respawn says so, rather than leaving the game without a player. One destroyed
        // with everything else (a return to the menu) is no fault: the error waits for the next frame and is written
        // only while streamed scenes remain and no player came back.
        if (!checkpoint.Exists())
        {
            var path = checkpoint.Entity.Path;
            var world = World;
            world.Post(() =>
            {
                if (Player.player is null && Scene.allScenes.Count > 0)
                {
                    world.Log.Error("No respawn: checkpoint " + path + " no longer exists");
                }
            });
        }
        else if (!checkpoint.Entity.ActiveSelf)
        {
            World.Log.Error("No respawn: checkpoint " + checkpoint.Entity.Path + " is inactive", Entity);
        }
        else
        {
            checkpoint.NewTarget();
        }
    }
}
