/*
 * Checks that the game's static state belongs to one world at a time. The first test plays a
 * world, disposes it, and looks through the Statics table for values that survived into a second
 * world. The second plays two input scripts one after the other, then both at once on separate
 * threads, and compares the summaries that Play returns. Boot builds the scripted world for both
 * tests and leaves disposing it to the caller.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Threading;
using Brassholm.Audio;
using Brassholm.Composition;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests;

/// <summary>The sample world played in one world leaves nothing behind for the next, and two worlds play side by side.</summary>
public sealed class WorldStatesTests
{
    // Each static name and a test that it holds its initial value.
    private static readonly (string Name, Func<bool> Initial)[] Statics =
    [
        ("Player.player", static () => Player.player is null),
        ("Player.position", static () => Player.position == Vector3.Zero),
        ("Player.characterAnimations", static () => Player.characterAnimations.Count == 0),
        ("Player.suitrimAnimations", static () => Player.suitrimAnimations.Count == 0),
        ("Player.Animation.player", static () => Player.Animation.player is null),
        ("PlayerInputController.controller", static () => PlayerInputController.controller is null),
        ("TouchMobileController.controller", static () => TouchMobileController.controller is null && TouchMobileController.Instance is null),
        ("CameraController.controller", static () => CameraController.controller is null),
        ("CameraController.LoadingPauseCount", static () => CameraController.LoadingPauseCount == 0 && CameraController.LoadingSpinner is null),
        ("CameraRail.allRails", static () => CameraRail.allRails.Count == 0),
        ("GlobalLight.instance", static () => GlobalLight.instance is null && !GlobalLight.destructing),
        ("MenuPrefabLoader.loader", static () => MenuPrefabLoader.loader is null),
        ("QuorlGUIManager.manager", static () => QuorlGUIManager.manager is null),
        ("Scene.allScenes", static () => Scene.allScenes.Count == 0 && Scene.prefabInstances.Count == 0 && Scene.scenesMarkedForDeletion.Count == 0),
        ("Scene.preorderedScene", static () => Scene.preorderedScene.Length == 0),
        ("SceneLoader counters", static () => SceneLoader.loadingScenes.Count == 0 && SceneLoader.numLoadingScenes == 0 && SceneLoader.numLoaders == 0),
        ("SceneExtension.activeExtension", static () => SceneExtension.activeExtension == SceneExtension.None),
        ("PauseCenter", static () => PauseCenter.PauseCount == 0 && PauseCenter.MenuBlockCount == 0),
        ("TimeDelayFramework", static () => TimeDelayFramework.identifiers.Count == 0 && InThisWorld(TimeDelayFramework.instance)),
        ("SavedGame.Current", static () => SavedGame.Current is null),
        ("SoundConfig", static () => SoundConfig.fadeOutDurations.Count == 0),
        ("PersistentSoundBank.instance", static () => PersistentSoundBank.instance is null),
        ("AmbienceController.controllers", static () => AmbienceController.controllers.Count == 0),
        ("Spawner.allSpawners", static () => Spawner.allSpawners.Count == 0),
        ("BasicAttractor.wavesRunning", static () => !BasicAttractor.wavesRunning),
        ("EndGame lists", static () => EndGame.transitionObjects.Count == 0 && EndFade.endFades.Count == 0),
        ("SpeedrunCounter", static () => !SpeedrunCounter.completed && SpeedrunCounter.result == 0 && InThisWorld(SpeedrunCounter.instance)),
        ("MonsterNavigationNode", static () => MonsterNavigationNode.playerFoundAt.Length == 0 && MonsterNavigationNode.playerCurrentlyIn.Count == 0),
    ];

    // Instances made on first use belong to the world that asked.
    private static bool InThisWorld(Component? instance) => instance is null || instance.World == World.Current;

    /// <summary>
    /// Runs a world long enough to fill the statics, disposes it, then builds a second one without
    /// booting it, so that nothing has yet had cause to set them again.
    /// </summary>
    [Fact]
    public void A_world_built_after_one_that_played_home_finds_every_static_at_its_initial_value()
    {
        var firstLog = new LogCapture();
        SoundConfig? firstConfig;
        // The block ends the first world before the second is created; a plain using declaration
        // would keep both alive to the end of the test.
        using (var first = Boot(firstLog, "jump-and-climb"))
        {
            // The limit of 300 frames turns a player who never lands into a failure instead of an
            // endless run.
            first.RunFramesUntil(() => Player.player is { } p && p.Grounded, 300, "the player stands in home");
            first.RunFrames(300);
            // These assertions show that the first world really moved the statics away from their
            // initial values. Without them the check on the second world could pass because
            // nothing had ever been set.
            Assert.NotNull(CameraController.controller);
            Assert.NotEmpty(Scene.allScenes);
            Assert.NotEmpty(CameraRail.allRails);
            Assert.NotNull(MenuPrefabLoader.loader);
            Assert.NotEqual(Vector3.Zero, Player.position);
            Assert.Empty(firstLog.At(LogLevel.Warning));
            // Kept beyond the world's end for the comparison below. It must not be null, or any
            // config in the second world would count as a different one.
            firstConfig = SoundConfig.config;
            Assert.NotNull(firstConfig);
        }

        using var second = GameWorld.Create(new LogCapture());
        // The config is compared by reference, not through the table, because it has no fixed
        // initial value to test for: a new world must simply have another object.
        Assert.NotSame(firstConfig, SoundConfig.config);
        // Names are collected rather than asserted one by one, so a failure lists every stale
        // static at once.
        var stale = new List<string>();
        foreach (var (name, initial) in Statics)
        {
            if (!initial())
            {
                stale.Add(name);
            }
        }

        Assert.Empty(stale);
    }

    /// <summary>
    /// The runs alone give the expected summaries. State shared between the two threads would show
    /// as a different summary, a warning or an exception in one of them.
    /// </summary>
    [Fact]
    public void Two_worlds_on_two_threads_each_play_the_sample_world_as_they_do_alone()
    {
        string[] scripts = ["jump-and-climb", "abilities"];
        var alone = new string[scripts.Length];
        // Played in sequence on the test's own thread, and finished before any other thread
        // starts.
        for (var i = 0; i < scripts.Length; i++)
        {
            alone[i] = Play(scripts[i]);
        }

        var together = new string[scripts.Length];
        var failures = new Exception?[scripts.Length];
        var threads = new Thread[scripts.Length];
        for (var i = 0; i < scripts.Length; i++)
        {
            // A for loop has one variable for all its rounds, so a lambda capturing i could see a
            // later value, up to 2, which is outside the arrays. The copy gives each thread its
            // own slot.
            var index = i;
            threads[i] = new Thread(() =>
            {
                try
                {
                    together[index] = Play(scripts[index]);
                }
                catch (Exception ex)
                {
                    // An exception that leaves a thread's method would end the whole test process,
                    // and this includes failed assertions inside Play. It is kept here and checked
                    // on the test's thread.
                    failures[index] = ex;
                }
            });
        }

        // Started in a loop of their own, after all are built, so that the runs overlap as far as
        // possible.
        foreach (var thread in threads)
        {
            thread.Start();
        }

        // Both threads must have ended before their results and failures are read.
        foreach (var thread in threads)
        {
            thread.Join();
        }

        // Checked before the summaries, as a failed run leaves a null there and the comparison
        // would hide the cause.
        foreach (var failure in failures)
        {
            Assert.Null(failure);
        }

        Assert.Equal(alone, together);
    }

    // Plays a script to the end and describes where it left the player and what it holds.
    private static string Play(string script)
    {
        // Each run has a log of its own, so a warning is charged to the world that raised it.
        var log = new LogCapture();
        using var world = Boot(log, script);
        // A fixed number of frames, not a condition, so that the run alone and the run beside
        // another stop at the same point.
        world.RunFrames(900);
        var player = Player.player;
        Assert.NotNull(player);
        Assert.Empty(log.At(LogLevel.Warning));
        // Read while the world is still alive; it is disposed when the method returns, after the
        // summary has been made.
        var p = player.Entity.Position;
        // The R format writes enough digits to tell any two different floats apart, so even a tiny
        // drift in position fails the comparison. The invariant culture keeps the text independent
        // of the thread's culture.
        return FormattableString.Invariant(
            $"{script}: frame {world.Clock.FrameCount} at ({p.X:R}, {p.Y:R}) glove {player.haveGlove} staff {player.haveStaff} scenes {Scene.allScenes.Count} rails {CameraRail.allRails.Count}");
    }

    /// <summary>
    /// The script file is looked up in scripts/input beside the content folder, not inside it. The
    /// caller owns the returned world and must dispose it.
    /// </summary>
    private static World Boot(LogCapture log, string script)
    {
        var world = GameWorld.WithContent(log);
        var path = Path.Combine(Path.GetDirectoryName(GameWorld.ShippedContent)!, "scripts", "input", script + ".json");
        // Set before the boot, so the scripted input is in place from the first frame the caller
        // runs.
        world.Input.Script = InputScript.Load(path, world.Log)!;
        GameStartup.Boot(world);
        return world;
    }
}
