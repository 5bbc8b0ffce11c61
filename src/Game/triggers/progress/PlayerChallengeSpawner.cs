using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>
/// The start of a challenge level: a player with every ability at the start checkpoint, the level faded in, and the
/// level timer, which counts game time and restarts whenever the level's scene is entered. The run plays on a throwaway
/// saved game from the level's start until the level goes.
/// </summary>
public sealed class PlayerChallengeSpawner : SceneBehaviour
{
    /// <summary>The player's clip lists per equipment; the staff's are installed.</summary>
    public PlayerAnimationsConfig? playerAnimationsConfig;

    /// <summary>Where the player starts.</summary>
    public Checkpoint? spawnCheckpoint;

    /// <summary>The screen that fades the level in.</summary>
    public Fade? fadeScreen;

    /// <summary>Game seconds since the level started.</summary>
    public float timer;

    /// <summary>
    /// Where a player made from the template stands at the checkpoint: the bottom of its box on the bottom of the
    /// checkpoint's box, the box's height taken in the given scale; without a box, the checkpoint's own position.
    /// </summary>
    public static Vector3 SpawnPosition(Checkpoint checkpoint, BoxShape? box, Vector3 scale, Player? template)
    {
        var point = checkpoint.Entity.Position;
        if (box is null)
        {
            return point;
        }

        point.Y -= scale.Y * box.size.Y * 0.5f;
        if (template?.Entity.Get<BoxShape>() is { } templateBox)
        {
            point.Y += templateBox.size.Y * 0.5f;
        }

        return point;
    }

    /// <summary>The checkpoint's player template, or the game configuration's player; logs when there is neither.</summary>
    public static Player? TemplateOf(Checkpoint checkpoint)
    {
        var template = (checkpoint.target.Exists() ? checkpoint.target : GameConfig.config?.player)?.Get<Player>();
        if (template is null)
        {
            checkpoint.World.Log.Error("Checkpoint " + checkpoint.Entity.Path + " has no player template and the game configuration has none", checkpoint.Entity);
        }

        return template;
    }

    /// <summary>Restarts the level timer.</summary>
    public void ResetTimer() => timer = 0;

    /// <inheritdoc/>
    public override void OnSceneInit()
    {
    }

    /// <inheritdoc/>
    public override void OnSceneEnter() => timer = 0;

    /// <inheritdoc/>
    public override void OnSceneExit()
    {
    }

    protected override void OnWake()
    {
        // A level loaded other than by the menu plays on a throwaway saved game as well.
        if (!SavedGame.InChallenge)
        {
            SavedGame.BeginChallenge();
        }

        fadeScreen?.Entity.SetActive(true);
        if (!spawnCheckpoint.Exists())
        {
            World.Log.Error("Challenge spawner " + Entity.Path + " has no start checkpoint; no player is made", Entity);
            return;
        }

        if (TemplateOf(spawnCheckpoint!) is not { } template)
        {
            return;
        }

        var at = SpawnPosition(spawnCheckpoint!, spawnCheckpoint!.Entity.Get<BoxShape>(), spawnCheckpoint.Entity.LossyScale, template);
        if (World.Instantiate(template, at, Quaternion.Identity) is not { } player)
        {
            return;
        }

        player.haveStaff = true;
        player.haveGlove = true;
        player.haveBlink = true;
        player.haveSuit = true;
        player.checkpoint = spawnCheckpoint;
        var config = playerAnimationsConfig ?? PlayerAnimationsConfig.config;
        Player.SetAnimations(config?.staffEquippedAnimations, config?.staffRimAnimations);
        player.RestartIdleAnimation();
    }

    protected override void OnStart()
    {
        if (fadeScreen.Exists())
        {
            // The level's camera may frame its fight away from the start: the screen rides in front of the camera,
            // where the camera's own fade screens go, so that it covers the view wherever the camera moves.
            if (Port<ICameraRig>.Of(World) is { } rig)
            {
                fadeScreen!.Entity.SetParent(rig.Entity, keepWorldPose: false);
                fadeScreen.Entity.LocalPosition = new Vector3(0, 0, 1);
            }

            fadeScreen!.SetCurrentAlpha(1);
            fadeScreen.FadeOutAndDestroy();
        }

        Port<IGameSession>.Of(World)?.InGameActive();
        if (Service<ITranslations>.Instance is { } texts)
        {
            EventSystem.ReportEnterRoom(texts.Challenge);
        }
    }

    protected override void OnStep() => timer += (float)World.Clock.DeltaTime;

    // The level lives as long as its run; the game set aside is in use again for the menu.
    protected override void OnDestroy() => SavedGame.EndChallenge();
}
