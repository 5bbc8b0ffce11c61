using System;
using System.IO;
using BenchmarkDotNet.Attributes;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Testing;

namespace Brassholm.Bench;

/// <summary>
/// The shipped small levels, each continued from its first checkpoint through the main menu's Load Game, the player
/// standing there a minute later: the level's native step as the layer calls it (the floor) and the layer's whole
/// physics step, whose passes should add only a few microseconds to a native step this small.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
public class SmallLevelBenchmark
{
    private World world = null!;
    private WorldScope entered;
    private string data = null!;

    [Params("103Garden", "104Well")]
    public string Level { get; set; } = "103Garden";

    [GlobalSetup]
    public void Setup()
    {
        data = Directory.CreateTempSubdirectory("brassholm-bench-").FullName;
        world = new World(new WorldOptions { ContentRoot = TestWorld.FindRepositoryContent(), Seed = 1, DataFolder = data });

        // The setup reads the game's statics and the physics steps run outside a frame: the world is current throughout.
        entered = world.Enter();
        SavedGame.NewGame(1);
        SavedGame.SaveCheckpoint(Level, 0);
        GameStartup.Boot(world);
        Click(MenuSet.MainSet, "LoadGame");
        Click(MenuSet.SlotSet, "Slot1");
        for (var i = 0; i < 3000 && !(world.Find("/" + Level) is not null && Player.player is not null); i++)
        {
            world.RunFrame();
        }

        if (Player.player is null || world.Find("/" + Level) is null)
        {
            throw new InvalidOperationException(Level + " did not start");
        }

        world.RunFrames(3600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        entered.Dispose();
        world?.Dispose();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>The floor: the native step of the level's space with the layer's callbacks, nothing else.</summary>
    [Benchmark(Baseline = true)]
    public void NativeStep() => world.Physics.Space.NativeStep(world.Clock.FixedStep);

    /// <summary>The layer's physics step: sync, native step, write-back and the contact and trigger passes with their reports.</summary>
    [Benchmark]
    public void PhysicsStep() => world.Physics.Step();

    // Moves the pointer onto the main menu's element once the set shows and takes input, and clicks it.
    private void Click(MenuSet set, string element)
    {
        QuorlGUIManager? menu = null;
        for (var i = 0; i < 3000 && !((menu = world.Find("/MainMenu/Manager")?.Get<QuorlGUIManager>()) is { allInputLocked: false } shown && shown.activeButtonSet == set); i++)
        {
            world.RunFrame();
        }

        world.RunFrame();
        var at = menu!.menuCamera!.WorldToScreen(world.Find("/MainMenu/Elements/" + element)!.Position);
        world.Input.Feed.MouseMove(at.X, at.Y);
        world.RunFrame();
        world.Input.Feed.MouseButton(0, true);
        world.RunFrame();
        world.Input.Feed.MouseButton(0, false);
        world.RunFrame();
    }
}
