/*
 * Builds a running corridor with levers for tests to touch and inspect. The constructor puts the
 * sound config in place, adds the scenes, starts in "Home", runs frames until that scene is turned
 * on, and only then looks up the levers by name. A test picks a lever through the indexer, calls
 * Touch to move to it, and reads the outcome from the static helpers, which look at the lever's
 * clip states and sound sources. Dispose must follow, as it clears the config that the constructor
 * set.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Audio;
using Brassholm.Magnetism;
using Brassholm.SoundSets;

namespace Brassholm.Game.Tests.Framework;

/// <summary>
/// A corridor whose first scene "Home" holds levers (each a 1 × 1 trigger with a wait animation and one ready
/// animation of 1 s) and an unloader area at x = −3; the far scenes "T1" to "T3" are nobody's neighbours. The tower
/// door clips are 100 s long, so every sound played keeps its source and stays readable.
/// </summary>
internal sealed class LeverFixture : IDisposable
{
    /// <summary>
    /// Filled once "Home" is turned on; the indexer throws for a name that was not passed to the
    /// constructor.
    /// </summary>
    private readonly Dictionary<string, SceneNeighbourLever> levers = [];

    public LeverFixture(params (string Name, string[] Scenes)[] leverSets)
        : this(1f, leverSets)
    {
    }

    public LeverFixture(float limit, params (string Name, string[] Scenes)[] leverSets)
    {
        var table = new ClipTable();
        Sounds = SoundFixtures.TowerDoor(table, seconds: 100);
        // The corridor in C already exists here, because property initializers run before the
        // constructor body; the config is set before "Home" is added and started.
        SoundConfig.config = new SoundConfig { towerDoor = Sounds };
        C.Add("Home", 0, [], content: home =>
        {
            home.Add<SceneSounds>(table.ApplyTo);
            home.Child("Unloader", u => u.At(-3, 0).Layer(Scene.EtheralLayer).Add<BoxShape>(Trigger).Add<SceneNeighbourUnloaderArea>());
            // Levers stand at x = 2, 4, 6 and so on; being 1 wide, neighbours leave a gap of 1, so
            // a touch at one centre does not reach the next.
            var x = 2f;
            foreach (var (name, scenes) in leverSets)
            {
                var set = scenes;
                // The layout relies on Child running its callback at once: x is advanced right
                // after this call, and wait and ready are read straight after the Child calls that
                // assign them.
                home.Child(name, lever =>
                {
                    lever.At(x, 0).Add<BoxShape>(Trigger);
                    PropertyClipPlayer? wait = null;
                    PropertyClipPlayer? ready = null;
                    lever.Child("Wait", w => w.Add<PropertyClipPlayer>(out wait));
                    lever.Child("Car", r => r.Add<PropertyClipPlayer>(out ready));
                    Setup(wait!, "waiting", ClipWrap.Loop);
                    Setup(ready!, "arrive", ClipWrap.Once);
                    lever.Add<SceneNeighbourLever>(l =>
                    {
                        l.scenes = set;
                        l.waitAnimation = wait;
                        l.readyAnimations = [ready!];
                        l.readyAnimationsLimit = limit;
                    });
                });
                x += 2f;
            }
        });
        C.Add("T1", 5, []);
        C.Add("T2", 6, []);
        C.Add("T3", 7, []);
        C.Start("Home", 0);
        C.World.RunFramesUntil(() => C.Scene("Home") is { turnedOn: true }, 250);
        foreach (var (name, _) in leverSets)
        {
            levers[name] = C.Root("Home")!.FindChild(name)!.Get<SceneNeighbourLever>()!;
        }
    }

    public Corridor C { get; } = new();

    public TowerDoorSounds Sounds { get; }

    public World World => C.World;

    public SceneNeighbourLever this[string name] => levers[name];

    public static PropertyClipState Ready(SceneNeighbourLever lever) => SceneNeighbourLever.ClipOf(lever.readyAnimations[0])!;

    public static PropertyClipState Wait(SceneNeighbourLever lever) => SceneNeighbourLever.ClipOf(lever.waitAnimation)!;

    /// <summary>True once the lever has played the named tower door group.</summary>
    public static bool Played(SceneNeighbourLever lever, string group)
    {
        // A group is recognised by its clip's name, so the name passed in must equal the name of
        // the clip.
        foreach (var source in lever.audioSources!.pool)
        {
            if (source.Clip?.Name == group)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The managed source of the lever's engine loop.</summary>
    public static SoundSource? Engine(SceneNeighbourLever lever) =>
        lever.audioSources!.managedPool.Count > 0 ? lever.audioSources.managedPool[^1]!.audioSource : null;

    /// <summary>
    /// Jumps to the lever's x and then runs the corridor briefly, because the contact is noticed
    /// only while the world runs.
    /// </summary>
    public void Touch(SceneNeighbourLever lever)
    {
        C.MoveTo(lever.Entity.Position.X);
        C.Run(0.04);
    }

    public void Dispose()
    {
        SoundConfig.config = null;
        C.Dispose();
    }

    private static void Trigger(BoxShape box)
    {
        box.size = Vector2.One;
        box.trigger = true;
    }

    private static void Setup(PropertyClipPlayer player, string clip, ClipWrap wrap)
    {
        // The clip raises Y from 0 to 2 over one second; nothing plays it by itself, since
        // starting the default clip is switched off below.
        player.AddClip(new PropertyClip(clip, [new PropertyBinding("", PropertyTarget.PositionY, HermiteCurve.Linear(0, 0, 1, 2))], null, wrap));
        player.DefaultClip = clip;
        player.PlayDefaultOnStart = false;
    }
}
