using System;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Game.Tests.Persistence;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// The sample game resumed from slot 1 with every ability at the keep's checkpoint, or at an arena's door, the player
/// standing there.
/// </summary>
internal sealed class SampleKeepFixture : IDisposable
{
    public const string Scene = "105Keep";

    public const string Furnace = "301Furnace";

    public const string Foundry = "601Foundry";

    /// <summary>The index of each arena's checkpoint at its door.</summary>
    public const int Door = 1;

    private readonly SaveWorld saves = new();

    public SampleKeepFixture(Boss defeated = Boss.None, string scene = Scene, int checkpoint = 0)
    {
        SavedGame.NewGame(1);
        var gear = World.Resources.Load<Entity>("Templates/Player")!.Get<Player>()!;
        (gear.haveGlove, gear.haveBlink, gear.haveSuit, gear.haveStaff) = (true, true, true, true);
        SavedGame.SaveGear(gear);
        if (defeated != Boss.None)
        {
            SavedGame.SaveBossDefeat(defeated);
        }

        SavedGame.SaveCheckpoint(scene, checkpoint);
        GameStartup.Boot(World);
        GameWorld.LoadGameByPointer(World, scene);

        // Resumed at an arena's door, the keep streams in beside the arena.
        World.RunFramesUntil(() => World.Find("/" + Scene) is not null, 300, "the keep beside " + scene);
    }

    public World World => saves.World;

    public LogCapture Log => saves.Log;

    public Player Player => Player.player!;

    public float X => Player.Entity.Position.X;

    /// <summary>An object of the keep, inactive or not, by its path below the scene's root.</summary>
    public Entity Find(string path) => World.Find("/" + Scene)!.FindChild(path) ?? throw new InvalidOperationException("the keep has no " + path);

    public float Marker(string name) => Find("Markers/" + name).Position.X;

    /// <summary>An arena's checkpoint at its door.</summary>
    public Entity DoorOf(string arena) => World.Find("/" + arena + "/Checkpoints/" + (arena == Furnace ? "FurnaceDoor" : "FoundryDoor"))
        ?? throw new InvalidOperationException(arena + " has no door checkpoint");

    /// <summary>Sets the player down at a keep marker and runs until it stands there.</summary>
    public void StandAt(string marker)
    {
        Player.Entity.Position = Find("Markers/" + marker).Position;
        World.RunFramesUntil(() => Player.contactAwareBody!.IsGrounded(), 120, "the player lands at " + marker);
        World.RunFrames(20);
    }

    public void Dispose() => saves.Dispose();
}
