using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Players;

/// <summary>What the player adds to framework's shared passes, at the places <c>GameModules</c> documents.</summary>
public static class PlayerModule
{
    /// <summary>
    /// Gives pickups and player animation initializers their clip lists, destroys the player once it has left every
    /// scene, applies the settings' controller set and lends
    /// them the standard key tables, shows the touch controls once a game sets out from home, makes the new player of a
    /// respawn and sounds its arrival, and drops the clip sets of an ending game, so that a next new game's player keeps
    /// its own clips.
    /// </summary>
    public static void Register()
    {
        SceneRefreshSteps.Pickups.Add(10, static scene =>
        {
            foreach (var pickup in scene.UnderRoot<Pickup>())
            {
                pickup.UpdateExAnimClips();
            }
        });
        SceneRefreshSteps.Pickups.Add(20, static scene =>
        {
            foreach (var initializer in scene.UnderRoot<PlayerAnimationsInitializer>())
            {
                initializer.UpdateExAnimClips();
            }
        });

        SettingsSteps.Others.Add(20, static state => BrassholmInput.ApplyControllerSet(state.controllerChoice));
        SettingsSteps.StandardControls.Register(static set =>
            (set == ControllerSet.StandardAlt ? BrassholmInput.standardAltKeyBindings : BrassholmInput.standardKeyBindings).ToIntArray());
        SaveSteps.HomeCheckpointSaved.Add(10, ShowTouchOverlay);

        SceneTurnSteps.EverySceneLeft.Add(10, static scene =>
        {
            // Its destruction starts the respawn at the last checkpoint.
            var player = Player.player ?? scene.World.FindOfType<Player>();
            player?.Entity.Destroy();
        });

        RespawnParticipants.All.Add(RespawnParticipants.MakesPlayer, MakePlayer);
        RespawnParticipants.All.Add(35, SoundArrival);
        GameExit.Releasers.Add(20, static () => Player.SetAnimations(null, null));
    }

    private static void ShowTouchOverlay()
    {
        if (TouchMobileController.Instance is { } touch)
        {
            touch.EnableTouchOverlay(true);
            touch.SetMobileButtonOverlay(true);
        }
    }

    // The checkpoint's template, else the game configuration's player, with the abilities of the saved game.
    private static bool MakePlayer(Checkpoint checkpoint)
    {
        var world = checkpoint.World;
        var template = (checkpoint.target.Exists() ? checkpoint.target : GameConfig.config?.player)?.Get<Player>();
        if (template is null)
        {
            world.Log.Error("No respawn: checkpoint " + checkpoint.Entity.Path + " has no player template and the game configuration has none", checkpoint.Entity);
            return false;
        }

        var player = world.Instantiate(template, checkpoint.SpawnPoint(template), Quaternion.Identity);
        if (player is null)
        {
            return false;
        }

        player.ignoreKillZones = world.Platform.IsEditor && (TestCenterConfig.config?.invincible ?? false);
        SavedGame.Load(state =>
        {
            world.Clock.TimeScale = state.timeMultiplier;
            player.haveGlove = state.glove;
            player.haveBlink = state.blink;
            player.haveSuit = state.suit;
            player.haveStaff = state.staff;
            player.RestartIdleAnimation();
        });
        return true;
    }

    // The checkpoint plays it: the new player is no scene's child yet, so it has no clip store of its own to play from.
    private static bool SoundArrival(Checkpoint checkpoint)
    {
        if (SoundConfig.config?.player is { } sounds)
        {
            var source = AudioSourcePool.On(checkpoint.Entity).GetIdle();
            SoundConfig.play(source, sounds.teleportation, SoundPriority.PlayerPriority, checkpoint.Entity.Root.Get<SceneSounds>());
        }

        return true;
    }
}
