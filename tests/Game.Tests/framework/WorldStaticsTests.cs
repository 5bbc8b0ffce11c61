/*
 * Checks that statics the game reads by name belong to a world and not to the process. Each entry
 * in Cases pairs a way to read such state with its value in a new world and an action that changes
 * it. The theories run every case against worlds that follow one another and worlds that live
 * together, and the last test carries the question over to a thread job. Code outside a frame sees
 * the world made last, so In is used to reach an older one.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class WorldStaticsTests
{
    /// <summary>A static the game reads through its name: how to read it, its value in a new world, and a change.</summary>
    private sealed record Case(Func<object> Read, object Initial, Action Change);

    /// <summary>
    /// Reads that cover several statics return a tuple, which compares by value. A change must move
    /// the state away from its initial value and give the same result in any new world, since one
    /// test compares the results from two worlds.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new(StringComparer.Ordinal)
    {
        ["saved game and slot"] = new(
            () => (SavedGame.Current is null, SavedGame.lastSaveSlotUsed),
            (true, 1),
            () => SavedGame.NewGame(3)),
        ["pause count"] = new(() => PauseCenter.PauseCount, 0, () => PauseCenter.Pause(false)),
        ["delayed-call scheduler"] = new(
            () => (SingleInstance<TimeDelayFramework>.Instance is null, TimeDelayFramework.identifiers.Count),
            (true, 0),
            () => TimeDelayFramework.GetNextUniqueInt()),
        ["in-game manager"] = new(
            () => MenuPrefabLoader.loader is null,
            true,
            () => World.Current!.CreateEntity("Manager").Add<MenuPrefabLoader>()),
        ["loader counters"] = new(
            () => (SceneLoader.numLoaders, SceneLoader.numLoadingScenes, SceneLoader.loadingScenes.Count),
            (0, 0, 0),
            () =>
            {
                SceneLoader.numLoaders = 2;
                SceneLoader.numLoadingScenes = 1;
                SceneLoader.loadingScenes.Add("201Lake");
            }),
        ["live scenes"] = new(
            () => (Scene.allScenes.Count, Scene.preorderedScene),
            (0, string.Empty),
            () =>
            {
                Scene.allScenes.Add(World.Current!.CreateEntity("Loose scene").Add<Scene>());
                Scene.preorderedScene = "201Lake";
            }),
        ["menu opening target"] = new(
            () => QuorlGUIManager.specialOpenTarget,
            false,
            () => QuorlGUIManager.SetSpecialOpenTarget(default, 1, 2)),
        ["save writer switch"] = new(() => WiiUThreadSave.savingPossible, true, () => WiiUThreadSave.savingPossible = false),
    };

    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_second_world_starts_from_the_initial_value_the_first_changed(string name)
    {
        var state = Cases[name];
        // The first world is disposed at the end of this block, before the second is made, so the
        // second could only inherit values left behind in the process.
        using (new TestWorld(repositoryContent: true))
        {
            Assert.Equal(state.Initial, state.Read());
            state.Change();
            Assert.NotEqual(state.Initial, state.Read());
        }

        using var second = new TestWorld(repositoryContent: true);
        Assert.Equal(state.Initial, state.Read());
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Two_live_worlds_keep_their_own_values(string name)
    {
        var state = Cases[name];
        using var first = new TestWorld(repositoryContent: true);
        using var second = new TestWorld(repositoryContent: true);

        var changedInFirst = In(first, () =>
        {
            state.Change();
            return state.Read();
        });
        Assert.NotEqual(state.Initial, changedInFirst);
        // Read outside In, this is the second world's value, which the change in the first must
        // not have touched.
        Assert.Equal(state.Initial, state.Read());

        // Now the second world changes too. With a shared pause count the first would read 2
        // afterwards; with separate ones it still reads 1.
        state.Change();
        Assert.Equal(changedInFirst, In(first, state.Read));
    }

    [Fact]
    public void A_thread_job_reads_the_state_of_the_world_that_started_it()
    {
        using var paused = new TestWorld();
        // Made last, so this world is the current one outside In; its pause count stays 0 and
        // serves as the contrast to the 2 of the other.
        using var quiet = new TestWorld();
        var host = In(paused, () =>
        {
            PauseCenter.Pause(false);
            PauseCenter.Pause(false);
            return paused.World.CreateEntity("Host").Add<RoutineHost>();
        });

        // A start value that neither world can supply: 2 means the right world, 0 the wrong one,
        // and -1 that the job never ran.
        var seen = -1;
        using var done = new ManualResetEventSlim();
        // The routine is started inside a frame of the paused world, which is what ties the job to
        // that world's state.
        paused.World.Post(() => host.StartRoutine(host.ThreadJob(() =>
        {
            seen = PauseCenter.PauseCount;
            done.Set();
        })));
        paused.RunFrames(1);

        // The job sets the event after storing the count, so the value can be read from this
        // thread once the wait succeeds.
        Assert.True(done.Wait(ToolWorlds.HangGuard));
        Assert.Equal(2, seen);
        Assert.Equal(0, PauseCenter.PauseCount);
    }

    // Runs the code in a frame of the world, which is current there; the world current before stays current after.
    private static T In<T>(TestWorld world, Func<T> code)
    {
        T result = default!;
        // The posted action runs during the single frame below, so the result is filled in before
        // it is returned.
        world.World.Post(() => result = code());
        world.RunFrames(1);
        return result;
    }
}
