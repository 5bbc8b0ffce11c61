using System;
using System.IO;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Players;
using Brassholm.Testing;

namespace Brassholm.Bench;

/// <summary>
/// A long-run check, run with <c>--round-trips [count]</c>: the shipped sample played as a player returns to the menu
/// again and again (Continue on slot 1, a walk at home, Escape, Main Menu), printing the managed heap after a full
/// collection every 100 round trips. It fails when the heap after the last exceeds the heap after the 100th by more
/// than 4 MB, which a kept menu or scene per trip passes within a few trips.
/// </summary>
internal static class RoundTripHeapCheck
{
    private const long Allowance = 4L * 1024 * 1024;

    public static int Run(int trips)
    {
        using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        var data = Directory.CreateTempSubdirectory("brassholm-trips-");
        try
        {
            using var world = new World(new WorldOptions { ContentRoot = TestWorld.FindRepositoryContent(), DataFolder = data.FullName, Seed = 1 });
            using var entered = world.Enter();
            GameStartup.Boot(world);
            Press(world, MenuSet.MainSet, KeyCodes.Return);
            Press(world, MenuSet.SlotSet, KeyCodes.Return);
            Until(world, () => Player.player is not null && MenuPrefabLoader.loader is { inGame: true });
            long first = 0, last = 0;
            for (var trip = 1; trip <= trips; trip++)
            {
                world.Input.Feed.KeyDown('d');
                world.RunFrames(40);
                world.Input.Feed.KeyUp('d');
                Key(world, KeyCodes.Escape);
                Until(world, () => MenuPrefabLoader.loader?.activeMenu is { allInputLocked: false });
                foreach (var key in (ReadOnlySpan<int>)[KeyCodes.DownArrow, KeyCodes.DownArrow, KeyCodes.DownArrow, KeyCodes.Return])
                {
                    Key(world, key);
                    world.RunFrames(3);
                }

                Press(world, MenuSet.MainSet, KeyCodes.DownArrow);
                Press(world, MenuSet.MainSet, KeyCodes.Return);
                Press(world, MenuSet.SlotSet, KeyCodes.Return);
                Until(world, () => Player.player is not null && MenuPrefabLoader.loader is { inGame: true } && world.Find("/MainMenu/Manager") is null);
                if (trip % 100 == 0 || trip == trips)
                {
                    last = GC.GetTotalMemory(forceFullCollection: true);
                    first = first == 0 ? last : first;
                    output.WriteLine(FormattableString.Invariant($"round trip {trip}: managed heap {last / 1024} KB, pause count {PauseCenter.PauseCount}, time scale {world.Clock.TimeScale}"));
                }
            }

            var flat = last - first <= Allowance;
            output.WriteLine(flat ? "the managed heap stays flat" : FormattableString.Invariant($"the managed heap grew by {(last - first) / 1024} KB"));
            return flat ? 0 : 1;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static void Key(World world, int code)
    {
        world.Input.Feed.KeyDown(code);
        world.RunFrame();
        world.Input.Feed.KeyUp(code);
        world.RunFrame();
    }

    // Waits until the main menu shows the set and takes input, then presses the key.
    private static void Press(World world, MenuSet set, int code)
    {
        Until(world, () => world.Find("/MainMenu/Manager")?.Get<QuorlGUIManager>() is { allInputLocked: false } menu && menu.activeButtonSet == set);
        world.RunFrame();
        Key(world, code);
    }

    private static void Until(World world, Func<bool> condition)
    {
        for (var i = 0; i < 3000; i++)
        {
            if (condition())
            {
                return;
            }

            world.RunFrame();
        }

        throw new InvalidOperationException("the round trip stalled");
    }
}
