/*
 * Runs scene streaming frame by frame and checks which scenes turn on, load, turn off, get marked,
 * are revived or destroyed as the player moves. Corridor sets scenes out in numbered places and
 * names their neighbours; Start puts the player into one, MoveTo carries it on, and RunFramesUntil
 * steps the world until a condition holds, within a frame limit. Entering a scene requests its
 * missing neighbours through SceneLoader entities; leaving one turns it off and drops scenes out
 * of reach. Scene and SceneLoader keep their lists and counters in static members, so each test
 * disposes of its corridor at the end.
 */
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class SceneStreamingTests
{
    [Fact]
    public void Entering_the_first_scene_turns_it_on_and_loads_its_neighbour_after_three_frame_ends()
    {
        using var c = Corridor.ThreeScenes();
        c.Start("A", 0);
        // The loader entity carries the name of the scene it loads, so its appearance marks the
        // frame in which B was requested. The frame counter is read right after: a request in
        // frame 40 must show B's root in frame 43.
        c.World.RunFramesUntil(() => c.World.Find("[SceneLoader (B)]") is not null, 250);
        Assert.True(c.Scene("A")!.turnedOn);

        // Requested in this frame: allowed at the end of the third frame end, activated in the frame after.
        var requested = c.World.Clock.FrameCount;
        c.World.RunFramesUntil(() => c.Root("B") is not null, 250);
        Assert.Equal(requested + 3, c.World.Clock.FrameCount);
        Assert.True(c.Loaded("B"));
        // A loaded neighbour stays off until the player enters it, and loading does not spread
        // from it: C is a neighbour of B but not of A, so nothing has asked for it yet.
        Assert.False(c.Scene("B")!.turnedOn);
        Assert.False(c.Loaded("C"));

        // Gives the finished loader time to go away, after which the static counter and list must
        // be back to empty.
        c.Run(0.1);
        Assert.Equal(0, SceneLoader.numLoaders);
        Assert.Empty(SceneLoader.loadingScenes);
    }

    [Fact]
    public void A_scene_of_two_areas_stays_on_while_the_player_crosses_between_them_and_turns_off_when_both_are_left()
    {
        using var c = Corridor.ThreeScenes(content: (name, root) =>
        {
            // The content callback runs for each scene being built, so the name picks the one that
            // gets the second area.
            if (name == "A")
            {
                root.Child("Annex", a => a.At(0, -Corridor.Spacing).Layer(11)
                    .Add<BoxShape>(box =>
                    {
                        box.size = new System.Numerics.Vector2(Corridor.Spacing, Corridor.Spacing);
                        box.trigger = true;
                    })
                    .Add<SceneArea>());
            }
        });
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.Loaded("B"), 250);
        var a = c.Scene("A")!;
        var player = c.Player!;

        // Into the annex and back: the scene never goes off, so neither the player nor its scene's state is reset.
        foreach (var y in new[] { -Corridor.Spacing, 0f, -Corridor.Spacing })
        {
            player.Entity.Position = new System.Numerics.Vector3(0, y, 0);
            // The flag is checked after each of the 15 frames and not just at the end, so an off
            // and on again between two checks of the areas would not slip through.
            for (var frame = 0; frame < 15; frame++)
            {
                c.World.RunFrame();
                Assert.True(a.turnedOn);
            }
        }

        Assert.True(player.Exists());

        // Out of both areas into the neighbour: the scene turns off as with one area.
        c.MoveTo(1);
        c.World.RunFramesUntil(() => !a.turnedOn, 250, "A off once both areas are left");
        Assert.True(c.Scene("B")!.turnedOn);
        Assert.True(player.Exists());
    }

    [Fact]
    public void Walking_on_loads_the_next_scene_turns_the_last_off_and_marks_the_one_left_behind()
    {
        using var c = Corridor.ThreeScenes();
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.Loaded("B"), 250);

        c.MoveTo(1);
        var moved = c.World.Clock.GameTime;
        c.World.RunFramesUntil(() => !c.Scene("A")!.turnedOn, 250);
        // A looks at its areas every 0.1 s, so it may notice the empty area a full round late,
        // plus one step of 0.02 s. The 1e-9 absorbs floating-point rounding.
        Assert.InRange(c.World.Clock.GameTime - moved, 0, 0.1 + 0.02 + 1e-9);
        Assert.True(c.Scene("B")!.turnedOn);
        c.World.RunFramesUntil(() => c.Loaded("C"), 250);
        // Turned off is not unloaded: A is a neighbour of B, which is on, so its root stays
        // active.
        Assert.True(c.Root("A")!.ActiveSelf);

        var rootA = c.Root("A")!;
        c.MoveTo(2);
        // With the player in C, no scene that is on has A as a neighbour. A is then marked, which
        // makes its root inactive and lets it count as not loaded, though the entity is still
        // alive until the purge.
        c.World.RunFramesUntil(() => Scene.scenesMarkedForDeletion.Contains(rootA), 250);
        var marked = c.World.Clock.RealTime;
        Assert.False(rootA.ActiveSelf);
        Assert.False(c.Loaded("A"));
        Assert.True(c.Scene("C")!.turnedOn);

        c.World.RunFramesUntil(() => !rootA.IsAlive, 250);
        // The purge comes half a second of real time after the mark, not of game time; 0.04 s is
        // the slack for the frames around it. The purge also has to take the entry out of the
        // list.
        Assert.InRange(c.World.Clock.RealTime - marked, 0.5, 0.5 + 0.04);
        Assert.Empty(Scene.scenesMarkedForDeletion);
        Assert.True(c.Player.Exists());
    }

    [Fact]
    public void Turning_back_before_the_purge_revives_the_marked_scene_instead_of_loading_it()
    {
        using var c = Corridor.ThreeScenes();
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.Loaded("B"), 250);
        c.MoveTo(1);
        c.World.RunFramesUntil(() => c.Loaded("C"), 250);
        var rootA = c.Root("A")!;
        c.MoveTo(2);
        c.World.RunFramesUntil(() => Scene.scenesMarkedForDeletion.Contains(rootA), 250);

        // B has to be on again within 15 frames, about 0.3 s at 0.02 s a frame, which is still
        // inside the 0.5 s before the purge. Turning on takes A off the list and reactivates its
        // root, so no loader is created for it.
        c.MoveTo(1);
        c.World.RunFramesUntil(() => c.Scene("B")!.turnedOn, 15);
        Assert.True(rootA.ActiveSelf);
        Assert.DoesNotContain(rootA, Scene.scenesMarkedForDeletion);
        Assert.Null(c.World.Find("[SceneLoader (A)]"));

        // Twice the purge delay, so a purge still pending from the first mark would have destroyed
        // A by now.
        c.Run(1.0);
        Assert.True(rootA.IsAlive);
        Assert.Same(rootA, c.Scene("A")!.Entity);
        Assert.True(c.Scene("C")!.Entity.ActiveSelf);
    }

    [Fact]
    public void A_marked_root_destroyed_meanwhile_is_dropped_and_its_scene_loaded_again()
    {
        using var c = Corridor.ThreeScenes();
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.Loaded("B"), 250);
        c.MoveTo(1);
        c.World.RunFramesUntil(() => c.Loaded("C"), 250);
        var rootA = c.Root("A")!;
        c.MoveTo(2);
        c.World.RunFramesUntil(() => Scene.scenesMarkedForDeletion.Contains(rootA), 250);
        // Destroyed while its entry is still in the marked list. When B turns on it meets this
        // dead root, which it cannot revive, so it has to drop the entry and request A afresh; the
        // new root is therefore a different entity.
        rootA.DestroyImmediate();

        c.MoveTo(1);
        c.World.RunFramesUntil(() => c.Loaded("A"), 250);
        Assert.NotSame(rootA, c.Scene("A")!.Entity);
        Assert.Empty(Scene.scenesMarkedForDeletion);
    }

    [Fact]
    public void A_load_gone_stale_destroys_itself_and_never_joins_the_live_scenes()
    {
        using var c = Corridor.ThreeScenes();
        // Holds the load back for 20 frames, long enough for the player to be gone and A to be off
        // before B arrives.
        c.World.Scenes.LoadLatencyFrames = 20;
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.World.Find("[SceneLoader (B)]") is not null, 250);

        // The player leaves every scene before B arrives: nothing that is on wants B any longer.
        c.MoveTo(-20f);
        c.World.RunFramesUntil(() => !c.Scene("A")!.turnedOn, 250);
        c.World.RunFramesUntil(() => !SceneLoader.AnyLoading(), 250);
        c.Run(0.1);

        Assert.Null(c.Root("B"));
        Assert.False(c.Loaded("B"));
        // A is the one scene left: B must not have registered itself on arrival, and both the
        // loading list and the loading count have to be released although the load was thrown
        // away.
        Assert.Single(Scene.allScenes);
        Assert.Empty(SceneLoader.loadingScenes);
        Assert.Equal(0, SceneLoader.numLoadingScenes);
    }

    [Fact]
    public void Leaving_every_scene_destroys_the_player()
    {
        using var c = Corridor.ThreeScenes();
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.Loaded("B"), 250);
        // Kept in a local because the static Player.player is null once the player is destroyed.
        var player = c.Player!;

        c.MoveTo(-20f);
        c.World.RunFramesUntil(() => !player.IsAlive, 15);
        Assert.Null(Player.player);
        // Without a player there is no scene to measure distance from, so A's neighbour stays
        // active. The further 0.2 s show that the world runs on without a player and logs no
        // error.
        Assert.True(c.Root("B")!.ActiveSelf);
        c.Run(0.2);
        Assert.Empty(c.Log.At(LogLevel.Error));
    }

    // A tunnel in A sets the player down deep in B in a physics step; B's area hears of it a step later, and A's check
    // of its area runs every 0.1 s: each start frame puts the tunnel at another point of that check's round.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_tunnel_into_the_next_scene_hands_the_player_over_alive_and_turns_the_scene_left_off(int startFrame)
    {
        using var c = new Corridor();
        c.Add("A", 0, ["B"], content: b =>
        {
            // The exit belongs to A but lies at x 13, inside B's area. The tunnel's trigger sits
            // at x 3, where the player is put below, so a position beyond 10 means the tunnel has
            // sent it on.
            var exit = b.AddChild("Exit").At(13, 0).Entity;
            b.Child("Tunnel", t => t.At(3, 0).Layer(11)
                .Add<BoxShape>(box => (box.size, box.trigger) = (System.Numerics.Vector2.One, true))
                .Add<MonoTunnel>(m => m.exit = exit));
        });
        c.Add("B", 1, ["A"]);
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.Loaded("B"), 250);
        c.World.RunFrames(startFrame);
        var player = c.Player!;

        c.MoveTo(3f);
        c.World.RunFramesUntil(() => player.Entity.Position.X > 10, 5, "the tunnel");
        c.World.RunFramesUntil(() => !c.Scene("A")!.turnedOn, 50, "A turned off");
        // A turning off while B has not yet heard of its visitor would look like leaving every
        // scene, which destroys the player. The same instance must come through, and without a
        // warning.
        Assert.True(player.IsAlive, "the player was destroyed between the scenes");
        Assert.True(c.Scene("B")!.turnedOn);
        Assert.Same(player, Player.player);
        Assert.Empty(c.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_scene_stays_on_while_the_player_moves_from_one_of_its_areas_into_another_and_goes_off_once_it_leaves_both()
    {
        using var c = new Corridor();
        c.Add("A", 0, [], content: b => b.Child("Side", a => a.Layer(11).At(0, -Corridor.Spacing)
            .Add<BoxShape>(box => (box.size, box.trigger) = (new System.Numerics.Vector2(Corridor.Spacing, Corridor.Spacing), true))
            .Add<SceneArea>()));
        c.Start("A", 0);
        c.Run(0.2);
        var player = c.Player!;

        // Sent at once, as a tunnel does, from the main area into the side one.
        player.Entity.Position = new System.Numerics.Vector3(0, -Corridor.Spacing, 0);
        // Five rounds of the 0.1 s check, so A has looked at its areas several times with the main
        // one empty and the side one occupied.
        c.Run(0.5);
        Assert.True(c.Scene("A")!.turnedOn);
        Assert.True(player.IsAlive);

        // The side area is centred at minus one spacing and is one spacing high, so it reaches
        // from -0.5 to -1.5 spacings. Minus three lies clear of it and of the main area.
        player.Entity.Position = new System.Numerics.Vector3(0, -3 * Corridor.Spacing, 0);
        c.World.RunFramesUntil(() => !player.IsAlive, 15);
        Assert.False(c.Scene("A")!.turnedOn);
    }

    [Fact]
    public void Explicit_loading_pauses_loads_the_missing_neighbours_together_and_unpauses()
    {
        using var c = new Corridor();
        c.Add("A", 0, ["B"]);
        // A is loaded by the time the player enters B, so two of the three neighbours are missing.
        // They must be loaded as one batch under a single pause.
        c.Add("B", 1, ["A", "C", "TestCorridorDocument"], s => s.explicitLoading = true);
        c.Add("C", 2, ["B"]);
        c.World.CreateEntity("Camera").Add<CameraController>();
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.Loaded("B"), 250);
        c.Run(0.1);

        c.MoveTo(1);
        c.World.RunFramesUntil(() => c.World.Clock.TimeScale == 0, 10);
        Assert.True(c.Manager.menuBlocked);
        Assert.Equal(1, CameraController.LoadingPauseCount);
        var paused = c.World.Clock.RealTime;
        // Both clocks are noted: real time measures the wait before the loaders appear, while game
        // time has to stand still until the pause ends.
        var pausedGameTime = c.World.Clock.GameTime;

        c.World.RunFramesUntil(() => c.World.Find("[SceneLoader (C)]") is not null, 50);
        // The loaders come 0.3 s after the pause begins. Time scale is 0 here, so a wait counted
        // in game time would not end.
        Assert.InRange(c.World.Clock.RealTime - paused, 0.3, 0.3 + 0.04);
        var loaderC = c.World.Find("[SceneLoader (C)]")!.Get<SceneLoader>()!;
        var loaderD = c.World.Find("[SceneLoader (TestCorridorDocument)]")!.Get<SceneLoader>()!;
        Assert.True(loaderC.batchLoading);
        Assert.True(loaderD.batchLoading);
        c.World.RunFrame();
        // One frame after the loaders appear, both scenes are in the loading list together, the
        // world is still paused and the loading priority is raised.
        Assert.Equal(2, SceneLoader.loadingScenes.Count);
        Assert.Equal(2, SceneLoader.numLoadingScenes);
        Assert.Equal(0, c.World.Clock.TimeScale);
        Assert.Equal(LoadingPriority.High, SceneLoader.BackgroundLoadingPriority);

        c.World.RunFramesUntil(() => c.World.Clock.TimeScale != 0, 50);
        Assert.False(SceneLoader.AnyLoading());
        Assert.True(c.Loaded("C"));
        Assert.True(c.Loaded("TestCorridorDocument"));
        // The first frame with time running again has already added its own delta, so that is
        // subtracted before comparing with the time at the pause, to six decimals.
        Assert.Equal(pausedGameTime, c.World.Clock.GameTime - c.World.Clock.DeltaTime, 6);
        Assert.False(c.Manager.menuBlocked);
        Assert.Equal(0, PauseCenter.PauseCount);
        Assert.Equal(0, CameraController.LoadingPauseCount);
        Assert.Equal(LoadingPriority.Normal, SceneLoader.BackgroundLoadingPriority);
        Assert.Empty(c.Log.At(LogLevel.Error));
    }

    [Fact]
    public void Entering_a_scene_with_explicit_loading_whose_neighbours_are_all_loaded_queues_nothing_and_never_pauses()
    {
        using var c = new Corridor();
        c.Add("A", 0, ["B"]);
        c.Add("B", 1, ["A"], s => s.explicitLoading = true);
        c.World.CreateEntity("Camera").Add<CameraController>();
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.Loaded("B"), 250);
        // Waits for the loader of B to be gone, because a load still finishing would fail the
        // AnyLoading check in the loop below.
        c.World.RunFramesUntil(() => !SceneLoader.AnyLoading(), 250);

        c.MoveTo(1);
        c.World.RunFramesUntil(() => c.Scene("B")!.turnedOn, 10);
        // Watched for 20 frames, since a pause would begin within a few frames of entering and
        // could be over again by a single later check.
        for (var frame = 0; frame < 20; frame++)
        {
            c.World.RunFrame();
            Assert.Equal(1, c.World.Clock.TimeScale);
            Assert.False(SceneLoader.AnyLoading());
        }

        Assert.Equal(0, CameraController.LoadingPauseCount);
        Assert.True(c.Root("A")!.ActiveSelf);
    }

    [Fact]
    public void The_first_scene_of_a_game_never_pauses_even_with_explicit_loading()
    {
        using var c = new Corridor();
        c.Add("A", 0, ["B"], s => s.explicitLoading = true);
        c.Add("B", 1, ["A"]);
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.World.Find("[SceneLoader (B)]") is not null, 250);
        Assert.Equal(1, c.World.Clock.TimeScale);
        // A has explicit loading and a missing neighbour, the two things that pause the game
        // elsewhere, yet as the first scene it loads B by the ordinary route, outside a batch.
        Assert.False(c.World.Find("[SceneLoader (B)]")!.Get<SceneLoader>()!.batchLoading);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_traveller_entering_a_scene_area_joins_the_scene_unless_it_is_a_meta_scene(bool meta, bool adopted)
    {
        using var c = Corridor.ThreeScenes(setup: (name, s) => s.metaScene = meta && name == "A");
        c.Start("A", 0);
        var traveller = c.World.CreateEntity("Cart");
        traveller.Position = new System.Numerics.Vector3(-30, 0, 0);
        traveller.Add<PhysicsBody>().Kind = BodyKind.Kinematic;
        traveller.Add<BoxShape>();
        traveller.Add<Traveler>();
        // Lets the cart start while it is outside at x -30, so that moving it to x 2 is a real
        // entry into A's area. It is kinematic, so it stays where it is put.
        c.World.RunFrame();

        traveller.Position = new System.Numerics.Vector3(2, 0, 0);
        c.Run(0.06);
        Assert.Equal(adopted, ReferenceEquals(traveller.Parent, c.Root("A")));
        // In the meta scene the cart must stay without any parent, which the comparison with A's
        // root alone would not show.
        Assert.Equal(adopted, traveller.Parent is not null);
    }

    // The annex lies apart from the scene's first area, or overlaps its lower edge; either way the player is set
    // down in the annex alone, and back.
    [Theory]
    [InlineData(-20f)]
    [InlineData(-8f)]
    public void A_scene_with_two_areas_stays_on_while_the_player_goes_from_one_to_the_other(float annexY)
    {
        using var c = Corridor.ThreeScenes(content: (name, root) =>
        {
            if (name == "A")
            {
                root.Child("Annex", a => a.At(0, annexY).Layer(11)
                    .Add<BoxShape>(box =>
                    {
                        box.size = new System.Numerics.Vector2(Corridor.Spacing, Corridor.Spacing);
                        box.trigger = true;
                    })
                    .Add<SceneArea>());
                root.Child("Counter", e => e.Add<EnterCounter>());
            }
        });
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.Loaded("B"), 250);
        var counter = c.Root("A")!.FindChild("Counter")!.Get<EnterCounter>()!;
        Assert.Equal(1, counter.entered);

        for (var trip = 0; trip < 2; trip++)
        {
            // Two units below the annex's centre: at -22 for the annex that lies apart, and at -10
            // for the overlapping one, where the centre at -8 could still touch the first area.
            c.Player!.Entity.Position = new System.Numerics.Vector3(0, annexY - 2, 0);
            c.Run(0.5);
            Assert.True(c.Player.Exists() && c.Scene("A")!.turnedOn, "the scene went when the player reached its annex");
            c.MoveTo(0);
            c.Run(0.5);
            Assert.True(c.Player.Exists() && c.Scene("A")!.turnedOn, "the scene went when the player came back from its annex");
        }

        // After two trips there and back the behaviours have heard one entry, the one at the
        // start, so the crossings did not announce A again.
        Assert.Equal(1, counter.entered);
        c.MoveTo(1);
        c.World.RunFramesUntil(() => !c.Scene("A")!.turnedOn, 250);
        Assert.True(c.Scene("B")!.turnedOn);
    }

    /// <summary>
    /// Counts how often its scene announces an entry, and passes the call on so that the base class
    /// still does its own part.
    /// </summary>
    public sealed class EnterCounter : SceneBehaviour
    {
        public int entered;

        public override void OnSceneEnter()
        {
            entered++;
            base.OnSceneEnter();
        }
    }
}
