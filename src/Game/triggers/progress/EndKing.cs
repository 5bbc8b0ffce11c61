using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>
/// What follows the end of the King: a second after its first frame, or at once while a confirming control is held,
/// either the ordinary ending, which fades out into the credits, or, with every scroll found, the special ending,
/// which loads the moat beside the current scenes and lets the player play on there.
/// </summary>
public sealed class EndKing : Behavior
{
    /// <summary>The credits scene of the ordinary ending.</summary>
    public const string CreditsScene = "999EndCredits";

    /// <summary>The scene the special ending goes on in.</summary>
    public const string SpecialScene = "708Moat";

    /// <summary>The trigger that stops the music at the end of the ordinary ending.</summary>
    public AmbienceTrigger? ambienceStopper;

    /// <summary>An ending has started.</summary>
    [NotSerialized]
    public bool spent;

    /// <summary>Every scroll is found, so the special ending runs.</summary>
    [NotSerialized]
    public bool specialEnding;

    /// <summary>The first frame has been seen.</summary>
    [NotSerialized]
    public bool waitStarted;

    /// <summary>Game time after which the ending starts without a confirm.</summary>
    [NotSerialized]
    public float specialEndStart;

    /// <summary>
    /// The ordinary ending, 15.6 s from its start to the credits: the lit level holds the crown's moment, the end fades
    /// wash over it, the view fades to black with the player held, the music stops and the credits load.
    /// </summary>
    public IEnumerator<Wait> LoadOrdinaryEnding()
    {
        yield return Wait.Seconds(6.3);
        EndFade.FadeInAll();
        yield return Wait.Seconds(5);
        Port<ICameraRig>.Of(World)?.FadeIn(5, 1, true);
        yield return Wait.Seconds(2.1);
        if (ambienceStopper.Exists())
        {
            ambienceStopper!.TrigStop(false);
        }

        yield return Wait.Seconds(2.2);
        Scene.allScenes.Clear();
        World.Scenes.Load(CreditsScene);
    }

    /// <summary>
    /// The special ending: loads the moat beside the current scenes, places the player at its second checkpoint facing
    /// the other way, gives the player back its control and removes this controller.
    /// </summary>
    public IEnumerator<Wait> LoadSpecialEnding()
    {
        Port<ICameraRig>.Of(World)?.FadeIn(2, 2, true);
        yield return Wait.Seconds(2.3);
        var load = World.Scenes.LoadAsync(SpecialScene, SceneLoadMode.Additive);
        yield return Wait.For(load);
        World.Resources.ReleaseUnused();
        Port<ICameraRig>.Of(World)?.WarpAfterNextCameraRailChange();
        if (ArrivalCheckpoint() is { } checkpoint)
        {
            var box = checkpoint.box ?? checkpoint.Entity.Get<BoxShape>();
            var template = checkpoint.target?.Get<Player>();
            if (!template.Exists())
            {
                World.Log.Error(SpecialScene + ": checkpoint 1 (" + checkpoint.Entity.Path + ") has no player template; the player stands on the box's floor", checkpoint.Entity);
                template = null;
            }

            var spawn = PlayerChallengeSpawner.SpawnPosition(checkpoint, box, checkpoint.Entity.LossyScale, template);
            Port<ICameraRig>.Of(World)?.WarpAfterNextCameraRailChange();
            if (Player.player is { } player)
            {
                var scale = player.Entity.LocalScale;
                scale.X = -scale.X;
                player.Entity.LocalScale = scale;
                player.Entity.Get<PhysicsBody>()?.MovePosition(new Vector2(spawn.X, spawn.Y));
                var position = player.Entity.Position;
                position.X = spawn.X;
                player.Entity.Position = position;
                position.Y = spawn.Y;
                player.Entity.Position = position;
                yield return Wait.EndOfPhysicsStep;
                if (player.Exists())
                {
                    player.SpecialEnding();
                }
            }
            else
            {
                World.Log.Error("The special ending found no player to place in " + SpecialScene, Entity);
            }
        }

        while (SceneLoader.AnyLoading())
        {
            yield return Wait.NextFrame;
        }

        Port<ICameraRig>.Of(World)?.FadeOut();
        if (Port<IGameSession>.Of(World) is { } session)
        {
            session.MenuBlocked = false;
        }

        Entity.Destroy();
    }

    protected override void OnWake()
    {
        var found = 0;
        SavedGame.Load(state => found = state.orbsFound.NumTrue);
        specialEnding = found == SavedGame.OrbCount;
    }

    protected override void OnStep()
    {
        var now = (float)World.Clock.GameTime;
        if (!waitStarted)
        {
            waitStarted = true;
            specialEndStart = now + 1;
        }

        if (spent || (!BrassholmInput.GetKeyConfirmAny() && now <= specialEndStart))
        {
            return;
        }

        spent = true;
        StartRoutine(specialEnding ? LoadSpecialEnding() : LoadOrdinaryEnding());
    }

    // The checkpoint the special ending places the player at; a moat without it is reported by name.
    private Checkpoint? ArrivalCheckpoint()
    {
        var root = World.Find("/" + SpecialScene);
        if (root is null)
        {
            World.Log.Error("The special ending found no root object " + SpecialScene + " after loading the scene", Entity);
            return null;
        }

        if (root.Get<Scene>() is not { } scene)
        {
            World.Log.Error(root.Path + " has no Scene; the special ending cannot place the player", root);
            return null;
        }

        if (scene.checkpoints.Length < 2 || !scene.checkpoints[1].Exists())
        {
            World.Log.Error(root.Path + " has no checkpoint 1; the special ending cannot place the player", root);
            return null;
        }

        return scene.checkpoints[1];
    }
}
