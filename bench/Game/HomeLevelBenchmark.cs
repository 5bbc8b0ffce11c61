using System;
using BenchmarkDotNet.Attributes;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Menus;
using Brassholm.Players;
using Brassholm.Testing;

namespace Brassholm.Bench;

/// <summary>
/// The shipped home level as a player starts it (the start-up chain, a new game in slot 1 from the main menu, then
/// 101Home, streamed in beside the menu's cutscene scene, which stays the active scene), with the player standing
/// at the start: the native step of the world's space as the layer calls it (the floor), the layer's whole physics
/// step (sync, native step, write-back, contact and trigger passes with their reports), and a whole headless frame.
/// Each row steps its own copy of the level, settled for a minute of frames first (the box spawner has made its boxes).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
public class HomeLevelBenchmark
{
    private World world = null!;
    private WorldScope entered;

    /// <summary>A headless world of the shipped content, booted and settled in 101Home, then drawn where backends are given.</summary>
    public static World SettledHome(Func<World, PresentationBackends>? presentation = null)
    {
        var world = new World(new WorldOptions { ContentRoot = TestWorld.FindRepositoryContent(), Seed = 1 });
        using var entered = world.Enter();
        GameStartup.Boot(world);

        // A new game in slot 1 from the main menu, as a player starts one: Return on "NewGame", then on "Slot1".
        Choose(world, MenuSet.MainSet);
        Choose(world, MenuSet.SlotSet);
        for (var i = 0; i < 3000 && !(Player.player is not null && world.Find("/101Home") is not null); i++)
        {
            world.RunFrame();
        }

        if (Player.player is null)
        {
            throw new InvalidOperationException("the home level did not start");
        }

        world.RunFrames(3600);

        // Drawn only from here: the frames that lead here would take minutes on the software surface.
        if (presentation is not null)
        {
            world.UsePresentation(presentation(world));
            world.RunFrames(2);
        }

        return world;
    }

    private static void Choose(World world, MenuSet set)
    {
        for (var i = 0; i < 3000 && !(world.Find("/MainMenu/Manager")?.Get<QuorlGUIManager>() is { allInputLocked: false } menu && menu.activeButtonSet == set); i++)
        {
            world.RunFrame();
        }

        world.RunFrame();
        world.Input.Feed.KeyDown(KeyCodes.Return);
        world.RunFrame();
        world.Input.Feed.KeyUp(KeyCodes.Return);
        world.RunFrame();
    }

    [GlobalSetup]
    public void Setup()
    {
        world = SettledHome();

        // The physics steps run outside a frame, so the world is current for the benchmark's whole run.
        entered = world.Enter();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        entered.Dispose();
        world?.Dispose();
    }

    /// <summary>The floor: the native step of the level's space with the layer's callbacks, nothing else.</summary>
    [Benchmark(Baseline = true)]
    public void NativeStep() => world.Physics.Space.NativeStep(world.Clock.FixedStep);

    /// <summary>The layer's physics step: sync, native step, write-back and the contact and trigger passes with their reports.</summary>
    [Benchmark]
    public void PhysicsStep() => world.Physics.Step();

    /// <summary>A whole headless frame of the level (about one fixed step in each).</summary>
    [Benchmark]
    public void Frame() => world.RunFrame();
}
