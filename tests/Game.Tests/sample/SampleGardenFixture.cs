using System;
using System.Numerics;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Persistence;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// The sample game resumed from slot 1 at the garden's entrance checkpoint, with the player standing there.
/// </summary>
internal sealed class SampleGardenFixture : IDisposable
{
    public const string Scene = "103Garden";

    private readonly SaveWorld saves = new();

    private Entity root;

    public SampleGardenFixture(ContentMode edition = ContentMode.FullVersion)
    {
        BuildConfig.contentMode = edition;
        // As a player resumes a game saved at the garden's checkpoint: the main menu's Load Game and slot 1.
        SavedGame.NewGame(1);
        SavedGame.SaveCheckpoint(Scene, 0);
        root = Resume();
    }

    /// <summary>Quits and starts the game again on the same saves, resuming slot 1 from the main menu.</summary>
    public void Restart()
    {
        saves.Restart();
        root = Resume();
    }

    /// <summary>From the main menu shown, resumes slot 1 with the main menu's Load Game.</summary>
    public void LoadFromMainMenu() => root = Load();

    private Entity Resume()
    {
        GameStartup.Boot(World);
        return Load();
    }

    private Entity Load()
    {
        GameWorld.LoadGameByPointer(World, Scene);
        return World.Find("/" + Scene)!;
    }

    public LogCapture Log => saves.Log;

    public World World => saves.World;

    public SaveWorld Saves => saves;

    public Player Player => Player.player!;

    /// <summary>An object of the garden, inactive or not, by its path below the scene's root.</summary>
    public Entity Find(string path) => root.FindChild(path) ?? throw new InvalidOperationException("the garden has no " + path);

    /// <summary>Holds the right key until the player has passed the marker.</summary>
    public void WalkRightPast(string marker, int maxFrames = 600)
    {
        var x = Find("Markers/" + marker).Position.X;
        World.Input.Feed.KeyDown('d');
        World.RunFramesUntil(() => StepPosition.X > x, maxFrames, "the player walks past " + marker);
        World.Input.Feed.KeyUp('d');
        World.RunFrame();
    }

    /// <summary>Where the last step left the player: the route's keys go by it, whatever pose the frame shows.</summary>
    public Vector3 StepPosition => Player.Entity.Get<PhysicsBody>()!.StepPosition;

    /// <summary>Holds the right key and presses jump every half second until the player has passed the marker.</summary>
    public void JumpRightPast(string marker, int maxFrames = 300)
    {
        var x = Find("Markers/" + marker).Position.X;
        World.Input.Feed.KeyDown('d');
        for (var frame = 0; StepPosition.X <= x; frame++)
        {
            if (frame >= maxFrames)
            {
                throw new Xunit.Sdk.XunitException("the player did not jump past " + marker + "; it stands at " + Player.Entity.Position);
            }

            if (frame % 25 == 0)
            {
                World.Input.Feed.KeyDown(KeyCodes.Space);
            }
            else if (frame % 25 == 12)
            {
                World.Input.Feed.KeyUp(KeyCodes.Space);
            }

            World.RunFrame();
        }

        World.Input.Feed.KeyUp(KeyCodes.Space);
        World.Input.Feed.KeyUp('d');
        World.RunFrame();
    }

    public void Dispose() => saves.Dispose();
}
