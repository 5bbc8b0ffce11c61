/*
 * Checks the life of a single Scene and of the static lists scenes share: the order in which
 * behaviours hear init, enter and exit, resetting objects, map and room reports, shared templates,
 * acceptance of loads, the lists Refresh fills, and drawing renderers ahead of use. Scenes are
 * mostly built by Corridor, with callbacks that add probes or settings, and are then driven by
 * moving the player and running frames, or by calling Scene's methods directly. The probes at the
 * end write into the static Calls list or keep what they saw, and a recording backend stands in
 * for the graphics so that draws can be compared.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class SceneTests
{
    /// <summary>
    /// Static because the world creates the probes itself and they have no reference to the running
    /// test. xUnit runs the tests of one class one after another, so sharing is possible, but a
    /// test that reads the list has to clear it first.
    /// </summary>
    private static readonly List<string> Calls = [];

    [Fact]
    public void Behaviours_hear_init_enter_and_exit_in_list_order_then_the_interfaces()
    {
        Calls.Clear();
        using var c = Corridor.ThreeScenes(content: (name, root) =>
        {
            if (name == "A")
            {
                // The interface probe is placed first in the hierarchy but expected last:
                // components deriving from SceneBehaviour are told first, in list order, and those
                // that just implement ISceneBehaviour after them.
                root.Child("Iface", e => e.Add<InterfaceProbe>())
                    .Child("First", e => e.Add<Probe>())
                    .Child("Second", e => e.Add<Probe>());
            }
        });
        c.Start("A", 0);
        c.World.RunFrame();
        var probe = c.Root("A")!.FindChild("First")!.Get<Probe>()!;
        Assert.Equal(["init First", "init Second", "init Iface", "enter First", "enter Second", "enter Iface"], Calls);
        Assert.True(probe.Enabled);

        c.World.RunFramesUntil(() => c.Loaded("B"), 250);
        Calls.Clear();
        c.MoveTo(1);
        c.World.RunFramesUntil(() => !c.Scene("A")!.turnedOn, 250);
        // The scene is off, but its behaviours have not been told yet: the exit calls follow after
        // a wait, and the probe stays enabled until then.
        Assert.True(probe.Enabled);
        c.World.RunFramesUntil(() => Calls.Count == 3, 25);
        Assert.Equal(["exit First", "exit Second", "exit Iface"], Calls);
        Assert.False(probe.Enabled);
    }

    [Fact]
    public void Behaviours_are_disabled_after_init_until_their_scene_turns_on()
    {
        Calls.Clear();
        using var c = Corridor.ThreeScenes(content: (name, root) =>
        {
            if (name == "B")
            {
                root.Child("Probe", e => e.Add<Probe>());
            }
        });
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.Loaded("B"), 250);
        // One more frame after loading, so that B has started and sent its init calls.
        c.World.RunFrame();
        var probe = c.Root("B")!.FindChild("Probe")!.Get<Probe>()!;
        Assert.False(probe.Enabled);
        Assert.Equal(["init Probe"], Calls);

        c.MoveTo(1);
        // The frame limit is the check here: the probe has to be enabled within five frames of the
        // move.
        c.World.RunFramesUntil(() => probe.Enabled, 5);
    }

    [Fact]
    public void Turning_on_again_during_the_first_wait_leaves_behaviours_and_objects_untold()
    {
        Calls.Clear();
        using var c = Corridor.ThreeScenes(content: (name, root) =>
        {
            if (name == "A")
            {
                root.Child("Probe", e => e.Add<Probe>());
            }
        });
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.Loaded("B"), 250);
        var scene = c.Scene("A")!;
        Calls.Clear();

        // Turned off by hand and on again 0.04 s later, before the wait ahead of the exit calls is
        // over. The behaviours hear neither an exit nor a new entry, and waitingToExitBehaviours
        // is still set half a second on.
        scene.TurnOff(false);
        c.Run(0.04);
        scene.TurnOn();
        c.Run(0.5);
        Assert.Empty(Calls);
        Assert.True(scene.waitingToExitBehaviours);
    }

    [Fact]
    public void Reset_objects_return_to_their_placement_after_the_exit_sequence_and_get_their_drag_back_on_entry()
    {
        using var c = Corridor.ThreeScenes(content: (name, root) =>
        {
            if (name == "A")
            {
                // Gravity is off so that the box rests at its placement until the test moves it.
                // The drag of 0.25 is a value that can be recognised when it is given back.
                root.Child("Box", e => e.At(1, 2).Add<PhysicsBody>(b =>
                {
                    b.UseGravity = false;
                    b.Drag = 0.25f;
                }).Add<BoxShape>().Add<ResettableObject>());
            }
        });
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.Loaded("B"), 250);
        var box = c.Root("A")!.FindChild("Box")!;
        var body = box.Get<PhysicsBody>()!;
        Assert.Single(c.Scene("A")!.resetInfos);
        // Both position and scale are changed, so the reset has to restore each of them from the
        // single entry in resetInfos.
        box.LocalPosition = new Vector3(3, 3, 0);
        box.LocalScale = new Vector3(2, 2, 1);

        c.MoveTo(1);
        c.World.RunFramesUntil(() => !c.Scene("A")!.turnedOn, 250);
        c.Run(0.1 + 0.02);
        // In the first stage after turning off, the drag is raised to 1000 to hold the body. The
        // placement is restored in a later stage, which has ended within another 0.12 s.
        Assert.Equal(1000, body.Drag);
        c.Run(0.12);
        Assert.Equal(new Vector3(1, 2, 0), box.LocalPosition);
        Assert.Equal(Vector3.One, box.LocalScale);
        Assert.False(c.Scene("A")!.waitingToExitBehaviours);

        c.MoveTo(0);
        c.World.RunFramesUntil(() => c.Scene("A")!.turnedOn, 10);
        // The raised drag outlasts the reset and is replaced by the body's own value when the
        // scene turns on again.
        Assert.Equal(0.25f, body.Drag);
    }

    /// <summary>
    /// The rows cross two conditions. A meta scene removes nothing, wherever the player is. An
    /// ordinary scene marks the far scene if another scene is on, as C is with the player in it; if
    /// none is on, it destroys the player and leaves the scenes alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, false)]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, false, false, false)]
    public void Only_a_scene_that_is_no_meta_scene_removes_scenes_or_the_player_when_it_turns_off(bool meta, bool playerInC, bool playerSurvives, bool farSceneMarked)
    {
        using var c = new Corridor();
        c.Add("A", 0, ["B"], s => s.metaScene = meta);
        c.Add("B", 1, ["A"]);
        c.Add("C", 2, []);
        c.Add("D", 5, []);
        // Place 9 holds no scene, so the player stands outside them all and C stays off.
        c.Start("C", playerInC ? 2 : 9);
        foreach (var name in new[] { "A", "B", "D" })
        {
            c.World.Scenes.Load(name, SceneLoadMode.Additive);
        }

        c.Run(0.1);
        var a = c.Scene("A")!;
        var d = c.Root("D")!;
        // A meta scene is expected to keep no nearby neighbours even though B is named as one; an
        // ordinary scene has B in the list.
        Assert.Equal(meta, a.neighbouringNearbyScenes.Count == 0);
        // Turned on and off by hand, so the effects below come from A turning off and not from a
        // move of the player.
        a.TurnOn();
        a.TurnOff(false);
        c.World.RunFrame();

        Assert.Equal(playerSurvives, c.Player.Exists());
        Assert.Equal(farSceneMarked, Scene.scenesMarkedForDeletion.Contains(d));
        // B shares D's fate: C is the scene that is on and it names no neighbours, so where D is
        // marked, B can no longer be found either.
        Assert.Equal(!farSceneMarked, c.Root("B") is not null);
    }

    [Fact]
    public void Entering_marks_the_scene_on_the_map_and_reports_the_room_except_for_the_new_game_scene()
    {
        using var c = new Corridor();
        c.Add("911Tower", 0, ["101Home"]);
        c.Add("101Home", 1, ["911Tower"], s => s.sceneIsOnMap = true);
        c.Start("911Tower", 0);
        c.World.RunFramesUntil(() => c.Loaded("101Home"), 250);
        var tower = SceneIndexRegister.GetIndex("911Tower");
        // Makes sure that the tower's index differs from 0, the index read for 101Home, as
        // otherwise the two map checks below would look at the same entry.
        Assert.True(tower > 0);
        Assert.Equal(T.SceneName(tower), EventSystem.LastRoom);
        Assert.True(SavedGame.Current!.scenesOnMap.Get(tower));
        Assert.False(SavedGame.Current.scenesOnMap.Get(0));

        c.MoveTo(1);
        c.World.RunFramesUntil(() => c.Scene("101Home")!.turnedOn, 10);
        // Entering 101Home sets its mark on the map, but the last reported room is still the
        // tower, because this scene is left out of the reports.
        Assert.True(SavedGame.Current.scenesOnMap.Get(0));
        Assert.Equal(T.SceneName(tower), EventSystem.LastRoom);
    }

    [Fact]
    public void Turning_on_lights_the_lamps_before_the_behaviours_hear_the_entry_and_reports_and_maps_the_room_after()
    {
        using var c = new Corridor();
        c.Add("101Home", 0, ["911Tower"]);
        c.Add("911Tower", 1, ["101Home"], s => s.sceneIsOnMap = true, root => root
            .Child("Lamp", e => e.Add<DimmableLight>(d => d.halfMaxIntensity = 1))
            .Child("Witness", e => e.Add<TurnOnWitness>()));
        // Starts in the scene whose entry is not reported, so the tower's name can become the last
        // room through the move below.
        c.Start("101Home", 0);
        c.World.RunFramesUntil(() => c.Loaded("911Tower"), 250);
        var tower = SceneIndexRegister.GetIndex("911Tower");

        c.MoveTo(1);
        c.World.RunFramesUntil(() => c.Scene("911Tower")!.turnedOn, 10);

        var witness = c.Root("911Tower")!.FindChild("Witness")!.Get<TurnOnWitness>()!;
        // Taken at the moment the entry is heard: the lamp is already dimming up, while the report
        // and the map mark are both outstanding. The two checks after it show that they follow.
        Assert.Equal((DimmableLight.DimMode.Up, false, false), witness.Seen);
        Assert.Equal(T.SceneName(tower), EventSystem.LastRoom);
        Assert.True(SavedGame.Current!.scenesOnMap.Get(tower));
    }

    [Fact]
    public void A_scene_named_in_scenes_to_not_unload_stays_active_far_from_every_scene_that_is_on()
    {
        using var c = Corridor.ThreeScenes(setup: (name, s) =>
        {
            if (name == "B")
            {
                // B protects A by name. The protection has to last after B itself is off, which is
                // why the test waits for that before looking at A.
                s.scenesToNotUnload = ["A"];
            }
        });
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.Loaded("B"), 250);
        c.MoveTo(1);
        c.World.RunFramesUntil(() => c.Loaded("C"), 250);
        c.MoveTo(2);
        c.World.RunFramesUntil(() => !c.Scene("B")!.turnedOn, 250);
        // Longer than the time a marked scene is kept, so A would be marked or gone by now if the
        // list had been ignored.
        c.Run(1);
        Assert.True(c.Root("A")!.ActiveSelf);
        Assert.Empty(Scene.scenesMarkedForDeletion);
    }

    [Fact]
    public void Two_scenes_sharing_a_template_hold_one_instance_handed_over_on_deactivation()
    {
        using var c = Corridor.ThreeScenes();
        var template = c.World.Resources.CreateTemplate("Lamp", t => t.Add<Probe>());
        foreach (var name in new[] { "A", "B" })
        {
            var build = name == "A" ? new[] { "B" } : new[] { "A", "C" };
            // A and B are added again under their names, now with the template to load; C keeps
            // the plain form from ThreeScenes and so cannot take the lamp.
            c.Add(name, name == "A" ? 0 : 1, build, s => s.prefabsToLoad = [template]);
        }

        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.Loaded("B"), 250);
        c.World.RunFrame();
        // Both scenes ask for the template, but one instance exists. It hangs below A, which came
        // first, and B holds nothing yet.
        Assert.Single(Scene.prefabInstances);
        var lamp = Scene.prefabInstances[0].instance;
        Assert.Same(c.Root("A"), lamp.Parent);
        Assert.Null(c.Root("B")!.FindChild("Lamp"));

        c.MoveTo(1);
        c.World.RunFramesUntil(() => c.Loaded("C"), 250);
        var rootA = c.Root("A")!;
        c.MoveTo(2);
        c.World.RunFramesUntil(() => !rootA.ActiveSelf, 250);
        // When A is deactivated the same lamp moves to B, the other scene that wants it. Had it
        // stayed below A, it would be destroyed along with A's root, which the last lines rule
        // out.
        Assert.Same(c.Root("B"), lamp.Parent);
        Assert.Single(Scene.prefabInstances);

        c.World.RunFramesUntil(() => Scene.scenesMarkedForDeletion.Count == 0, 250);
        c.World.RunFrame();
        Assert.True(lamp.IsAlive);
    }

    [Fact]
    public void A_preordered_scene_is_accepted_once_even_though_no_scene_that_is_on_wants_it()
    {
        using var c = Corridor.ThreeScenes();
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.Loaded("B"), 250);
        // The player is in A, which does not name C, so this load would normally be dropped as
        // stale. The order has to be placed before the load arrives, and it is used up by the one
        // scene it lets in.
        Scene.preorderedScene = "C";
        SceneLoader.Load("C");
        c.World.RunFramesUntil(() => c.Loaded("C"), 250);
        Assert.Equal(string.Empty, Scene.preorderedScene);
    }

    [Fact]
    public void A_dead_scene_met_by_the_stale_check_is_reported_and_examined_all_the_same()
    {
        using var c = Corridor.ThreeScenes();
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.Loaded("B"), 250);
        var dead = c.World.CreateEntity("Gone").Add<Scene>();
        // The dead scene is the one that speaks for C: it names C as a neighbour and may support
        // loads while it is not on. C arriving shows that its settings are still read after its
        // entity is destroyed.
        dead.supportSceneLoaderWhileDisabled = true;
        dead.neighbouringScenes = ["C"];
        dead.Entity.DestroyImmediate();
        // Guards the setup: the destroyed scene has to be in the static list still, or the check
        // would not meet it.
        Assert.Contains(dead, Scene.allScenes);

        SceneLoader.Load("C");
        c.World.RunFramesUntil(() => c.Loaded("C"), 250);
        Assert.Equal(["NULLSCENE FOUND"], c.Log.At(LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void Refresh_fills_the_lists_from_every_component_under_the_root_inactive_ones_included()
    {
        using var c = Corridor.ThreeScenes(content: (name, root) =>
        {
            if (name != "A")
            {
                return;
            }

            // One child for each rule of Refresh: checkpoints at the top and below an inactive
            // parent, a loose and a kinematic resettable body, one to be excluded, a behaviour,
            // and a light on its own beside one that a manager will own.
            root.Child("Cp0", e => e.Layer(Scene.EtheralLayer).Add<Checkpoint>())
                .Child("Hidden", e => e.Active(false).Child("Cp1", cp => cp.Layer(Scene.EtheralLayer).Add<Checkpoint>()))
                .Child("Cp2", e => e.Layer(Scene.EtheralLayer).Add<Checkpoint>())
                .Child("Loose", e => e.Add<PhysicsBody>(b => b.UseGravity = false).Add<ResettableObject>())
                .Child("Kinematic", e => e.Add<PhysicsBody>(b => b.Kind = BodyKind.Kinematic).Add<ResettableObject>())
                .Child("Kept", e => e.Add<PhysicsBody>(b => b.UseGravity = false).Add<ResettableObject>())
                .Child("Listed", e => e.Add<Probe>())
                .Child("Lamp", e => e.Add<DimmableLight>(d => d.halfMaxIntensity = 1))
                .Child("Managed", e => e.Add<DimmableLight>())
                .Child("Manager", e => e.Add<LightManager>());
        });
        c.Start("A", 0);
        var scene = c.Scene("A")!;
        var root = scene.Entity;
        root.FindChild("Manager")!.Get<LightManager>()!.lights.Add(root.FindChild("Managed")!.Get<DimmableLight>()!);
        scene.objectsNotToReset = [root.FindChild("Kept")!];
        // Listed is entered by hand, and twice. It has to survive the refresh although it has no
        // body, but as a single entry placed before the objects Refresh finds itself.
        scene.objectsToReset = [root.FindChild("Listed")!, root.FindChild("Listed")!];

        // The second run has to give the same lists, so Refresh may neither append to its earlier
        // results nor create a second refresher.
        for (var run = 0; run < 2; run++)
        {
            scene.Refresh();
            Assert.Equal(["Cp0", "Cp1", "Cp2"], scene.checkpoints.Select(cp => cp.Entity.Name));
            Assert.Equal(["Listed", "Loose"], scene.objectsToReset.Select(e => e.Name));
            // The reset entries run parallel to objectsToReset, with the same objects in the same
            // order.
            Assert.Equal(["Listed", "Loose"], scene.resetInfos.Select(i => i.gameObject!.Name));
            Assert.Equal(["Listed"], scene.sceneBehaviours.Select(b => b.Entity.Name));
            Assert.Equal(["Lamp"], scene.lights.Select(l => l.Entity.Name));
            Assert.Equal(root.Name + " AutoRefresher", scene.autoRefresh!.Entity.Name);
            Assert.Same(scene, scene.autoRefresh.scene);
        }

        AssertStoresKeptInPlay(c);
    }

    [Fact]
    public void A_scene_document_fills_its_lists_when_it_loads()
    {
        using var c = new Corridor();
        c.World.Scenes.Load("TestCorridorDocument", SceneLoadMode.Additive);
        c.World.RunFrames(2);
        // Nothing here calls Refresh: the lists have to be filled from the document and the
        // scene's own start within two frames.
        var scene = c.Scene("TestCorridorDocument")!;
        Assert.Single(scene.checkpoints);
        Assert.Equal(["B"], scene.neighbouringScenes);
        Assert.False(scene.sceneIsOnMap);
        Assert.Equal(["BoxSounds"], scene.soundGroupsToLoadAsync.Select(g => g.name));
        Assert.Empty(c.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// A chunk holds as many objects as there are cameras, and the last one takes what is left.
    /// Five objects and two cameras give running totals of 2, 4 and 5, three and three are done in
    /// one chunk, and no cameras means no draws.
    /// </summary>
    [Theory]
    [InlineData(5, 2, new[] { 2, 4, 5 })]
    [InlineData(3, 3, new[] { 3 })]
    [InlineData(4, 0, new int[0])]
    public void The_renderer_prewarm_draws_one_chunk_per_camera_count_and_skips_without_cameras(int objects, int cameras, int[] drawsAfterChunks)
    {
        using var c = new Corridor();
        var drawn = new RecordingBackend();
        c.World.Graphics.UseBackend(drawn);
        var cams = new Entity[cameras];
        for (var i = 0; i < cameras; i++)
        {
            cams[i] = c.World.CreateEntity("Camera" + i);

            // Disabled, so only the pre-warm's own renders reach the backend.
            cams[i].Add<Camera>().Enabled = false;
        }

        c.Manager.cameras = cams;
        var scene = c.World.CreateEntity("Warm").Add<Scene>();
        for (var i = 0; i < objects; i++)
        {
            // A mesh each, so the scene's own refresh at start lists the same objects.
            var target = c.World.CreateEntity("R" + i, scene.Entity);
            target.Position = new Vector3(i, 2 * i, 1);
            target.Add<MeshDrawable>();
            scene.renderableObjects.Add(target);
        }

        scene.LoadRenderersIntoMemory(false);
        // The flag is set as soon as the warm-up is requested, before anything is drawn; 0.04 s
        // later the backend has still seen nothing.
        Assert.True(scene.renderersInMemory);
        c.Run(0.04);
        Assert.Empty(drawn.Renders);
        foreach (var expected in drawsAfterChunks)
        {
            // Waits for the exact running total, so a chunk of the wrong size would step past it
            // and use up the five frames.
            c.World.RunFramesUntil(() => drawn.Renders.Count == expected, 5);
        }

        c.Run(0.1);
        // Object i goes to camera i modulo the camera count, which looks from 0.2 in front of the
        // object's z of 1. With two cameras, object 3 is drawn by Camera1 from (3, 6, 0.8). The
        // empty case is split off first, as a modulo by zero would throw.
        var expectedRenders = drawsAfterChunks.Length == 0 ? [] : Enumerable.Range(0, objects)
            .Select(i => ("Camera" + (i % cameras), new Vector3(i, 2 * i, 0.8f)))
            .ToArray();
        Assert.Equal(expectedRenders, drawn.Renders);

        // Clears the mark so that the warm-up can be run again. Called with true, it has drawn all
        // objects by the time it returns, with no frames in between, and in the same order.
        scene.renderersInMemory = false;
        drawn.Renders.Clear();
        scene.LoadRenderersIntoMemory(true);
        Assert.Equal(expectedRenders, drawn.Renders);
    }

    [Fact]
    public void The_renderer_prewarm_skips_destroyed_objects_and_manager_entries_without_a_camera()
    {
        using var c = new Corridor();
        var drawn = new RecordingBackend();
        c.World.Graphics.UseBackend(drawn);
        var camera = c.World.CreateEntity("Camera0");
        camera.Add<Camera>().Enabled = false;
        // The entry without a camera still takes up a slot, so objects 1 and 3 fall to it and are
        // not drawn; the index in the log message is its place in this list.
        c.Manager.cameras = [camera, c.World.CreateEntity("NoCamera")];
        var scene = c.World.CreateEntity("Warm").Add<Scene>();
        for (var i = 0; i < 4; i++)
        {
            scene.renderableObjects.Add(c.World.CreateEntity("R" + i, scene.Entity));
        }

        scene.renderableObjects[2].DestroyImmediate();
        scene.LoadRenderersIntoMemory(true);

        // Slot 0 has the camera: objects 0 and 2, and 2 is gone.
        Assert.Equal(["Camera0"], drawn.Renders.Select(r => r.Camera));
        Assert.True(c.Log.Contains("camera 1 has no camera component"));
    }

    [Fact]
    public void Refresh_lists_objects_with_an_enabled_mesh_or_sprite_once_each_in_hierarchy_order()
    {
        using var c = Corridor.ThreeScenes(content: (name, root) =>
        {
            if (name == "A")
            {
                // Mesh has two drawables but is listed once. Off is left out because its drawable
                // is disabled, Line because it is neither mesh nor sprite. Sprite counts although
                // its parent is inactive: the component's own switch matters here, not the
                // entity's.
                root.Child("Mesh", e => e.Add<MeshDrawable>().Add<SpriteDrawable>())
                    .Child("Off", e => e.Add<MeshDrawable>(m => m.Enabled = false))
                    .Child("Line", e => e.Add<LineDrawable>())
                    .Child("Hidden", e => e.Active(false).Child("Sprite", s => s.Add<SpriteDrawable>()));
            }
        });
        c.Start("A", 0);
        var scene = c.Scene("A")!;

        for (var run = 0; run < 2; run++)
        {
            scene.Refresh();
            Assert.Equal(["Mesh", "Sprite"], scene.renderableObjects.Select(e => e.Name));
        }

        AssertStoresKeptInPlay(c);
    }

    [Fact]
    public void A_started_scene_gives_every_loaded_sprite_the_main_camera_once_one_exists()
    {
        using var c = Corridor.ThreeScenes(content: (name, root) =>
        {
            if (name == "A")
            {
                root.Child("Sprite", e => e.Add<SpriteDrawable>())
                    .Child("Hidden", e => e.Active(false).Add<SpriteDrawable>());
            }
        });
        var other = c.World.CreateEntity("Elsewhere").Add<SpriteDrawable>();
        var side = c.World.CreateEntity("SideCamera").Add<Camera>();
        // It carries the main camera's tag but is disabled, so it must not be handed out, and the
        // sprites are still without a camera after 0.3 s.
        side.Enabled = false;
        side.Entity.Tag = MainCamera.Tag;
        c.Start("A", 0);
        c.Run(0.3);
        var sprites = new List<SpriteDrawable>();
        c.World.FindAllOfType(sprites, includeInactive: true);
        // Two sprites in A, one of them inactive, and one outside the scene. The search is over
        // the whole world and not just below the scene's root.
        Assert.Equal(3, sprites.Count);
        Assert.All(sprites, s => Assert.Null(s.RenderCamera));

        var main = c.World.CreateEntity("MainCamera").Add<Camera>();
        main.Entity.Tag = MainCamera.Tag;
        // The scene has to keep looking after it started, as the camera appears late; 0.12 s is
        // enough for it to be noticed.
        c.Run(0.12);

        Assert.All(sprites, s => Assert.Same(main, s.RenderCamera));
        Assert.Same(main, other.RenderCamera);
    }

    /// <summary>Records which camera drew from where; draws nothing.</summary>
    private sealed class RecordingBackend : IGraphicsBackend
    {
        public List<(string Camera, Vector3 Position)> Renders { get; } = [];

        public string Name => "recording";

        /// <summary>
        /// A fixed size, as there is no window to ask.
        /// </summary>
        public (int Width, int Height) BeginFrame() => (1280, 720);

        public void DrawCamera(Camera camera, in CameraView view, System.ReadOnlySpan<Drawable> drawables, System.ReadOnlySpan<ImageEffect> effects) =>
            Renders.Add((camera.Entity.Name, view.Position));

        public void EndFrame()
        {
        }

        public bool TakeScreenshot(string path, Logger log) => false;

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Writes the call and its entity's name before handing on to the base class, so Calls shows
    /// the order across all probes while the base class still does its own work.
    /// </summary>
    public sealed class Probe : SceneBehaviour
    {
        public override void OnSceneInit()
        {
            Calls.Add("init " + Entity.Name);
            base.OnSceneInit();
        }

        public override void OnSceneEnter()
        {
            Calls.Add("enter " + Entity.Name);
            base.OnSceneEnter();
        }

        public override void OnSceneExit()
        {
            Calls.Add("exit " + Entity.Name);
            base.OnSceneExit();
        }
    }

    // What the entry finds done: the lamp's dim, the room's report and the map's mark of its scene.
    public sealed class TurnOnWitness : Behavior, ISceneBehaviour
    {
        /// <summary>
        /// Null until the entry is heard, so a witness that was never told fails the comparison
        /// instead of passing with default values.
        /// </summary>
        public (DimmableLight.DimMode Lamp, bool RoomReported, bool Mapped)? Seen;

        public void OnSceneInit()
        {
        }

        public void OnSceneEnter()
        {
            // The scene's root bears the scene's name, which gives the index. The witness needs a
            // child called Lamp below the same root.
            var index = SceneIndexRegister.GetIndex(Entity.Root.Name);
            var lamp = Entity.Root.FindChild("Lamp")!.Get<DimmableLight>()!;
            Seen = (lamp.currentDimMode, EventSystem.LastRoom == T.SceneName(index), SavedGame.Current!.scenesOnMap.Get(index));
        }

        public void OnSceneExit()
        {
        }
    }

    /// <summary>
    /// Has the same three calls as Probe but does not derive from SceneBehaviour, so it stands for
    /// the group that is told second.
    /// </summary>
    public sealed class InterfaceProbe : Behavior, ISceneBehaviour
    {
        public void OnSceneInit() => Calls.Add("init " + Entity.Name);

        public void OnSceneEnter() => Calls.Add("enter " + Entity.Name);

        public void OnSceneExit() => Calls.Add("exit " + Entity.Name);
    }

    // Outside the authoring tools the refresh keeps the scene's stored clips and says so once.
    private static void AssertStoresKeptInPlay(Corridor c) =>
        Assert.Single(c.Log.At(LogLevel.Warning), e => e.Message.StartsWith("The clip store of /A ", StringComparison.Ordinal));
}
