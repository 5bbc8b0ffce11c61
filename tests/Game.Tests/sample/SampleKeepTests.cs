/*
 * Drives the keep and its two arenas by key presses, from a SampleKeepFixture that decides where
 * the game resumes and which boss is already beaten. Keys stay held until they are let go, so one
 * press often spans several waits. PassTheWalker, RunHopping and WakeTheFurnace carry the shared
 * movement, and the furnace tests add checks that run inside the wait condition, on every frame it
 * is evaluated. Each test ends with AssertQuiet, which turns any logged warning or error into a
 * failure. The fixture's Player and X follow the current player, so tests that need the one who
 * died keep their own reference.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.BossesFirst;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// The keep under the well, played by keys from its checkpoint: the volt walker to jump over, the soldier let out of
/// its den to outrun to the steps, the pipe to the furnace, whose fight opens the pipe on to the gunner's foundry
/// (<see cref="SampleFoundryTests"/>).
/// </summary>
public sealed class SampleKeepTests
{
    // How far the top of the furnace's painted iron stands above its face's middle.
    private const float HeadTop = 1.75f;

    [Fact]
    public void A_jump_over_the_oncoming_volt_walker_gets_the_player_past_it_alive()
    {
        using var keep = new SampleKeepFixture();
        var walker = keep.Find("WalkerRun/VoltWalker");
        Assert.NotNull(walker.Get<VoltWalker>());
        keep.StandAt("BeforeWalker");

        PassTheWalker(keep);

        Assert.False(keep.Player.dying);
        Assert.True(keep.X > keep.Marker("AfterWalker"));
        // Being past the marker is not enough, as the walker could still be ahead; it has to be
        // more than two units behind.
        Assert.True(walker.Position.X < keep.X - 2, "the walker is behind the player");
        AssertQuiet(keep);
    }

    [Fact]
    public void The_volt_walkers_touch_kills_and_the_player_respawns_at_the_keeps_checkpoint_with_the_save_pointing_there()
    {
        using var keep = new SampleKeepFixture();
        var world = keep.World;
        var player = keep.Player;
        var walker = keep.Find("WalkerRun/VoltWalker");
        // The player is placed just above the walker, so the touch comes from contact in the next
        // frames and needs no timed approach.
        keep.Player.Entity.Position = walker.Position + new System.Numerics.Vector3(0, 0.6f, 0);
        world.RunFramesUntil(() => player.dying, 60, "the walker's touch kills");
        // The respawn brings a new Player object. Comparing with the old reference tells the two
        // apart, and waiting for Grounded keeps the position check from catching the player in
        // mid-air.
        world.RunFramesUntil(() => Player.player is { } next && next != player && next.Grounded, 900, "the respawn");

        var checkpoint = keep.Find("Checkpoints/KeepStart");
        Assert.InRange(keep.X, checkpoint.Position.X - 1.5f, checkpoint.Position.X + 1.5f);
        Assert.Equal(SceneIndexRegister.GetIndex(SampleKeepFixture.Scene), SavedGame.Current!.sceneIndex);
        Assert.Equal(0, SavedGame.Current.checkpointIndex);
        AssertQuiet(keep);
    }

    [Fact]
    public void The_soldier_let_out_behind_the_player_gives_up_at_the_steps_and_the_pipe_leads_on_to_the_furnace()
    {
        using var keep = new SampleKeepFixture();
        var world = keep.World;
        var soldier = keep.Find("Chase/Soldier").Get<Soldier>()!;
        var gate = keep.Find("Chase/Gate");
        keep.StandAt("AfterWalker");
        Assert.True(gate.ActiveSelf);

        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => !gate.ActiveSelf, 300, "the gate opens as the player runs past");
        // The intent alone may change while the soldier is still in its den; its position east of
        // the gate shows that it has come out.
        world.RunFramesUntil(() => soldier.intent == PredatorIntent.Approach && soldier.Entity.Position.X > gate.Position.X, 300, "the soldier runs out after the player");
        var stepsX = keep.Find("Chase/LowStep").Position.X;
        var closest = float.MaxValue;
        RunHopping(keep, () =>
        {
            // RunHopping calls this condition on each check while the player lives, before it
            // looks at ground contact, so the smallest gap is sampled during jumps as well.
            closest = Math.Min(closest, keep.X - soldier.Entity.Position.X);
            return keep.X > stepsX + 2;
        }, "the player up the steps");
        Assert.False(keep.Player.dying, "the soldier caught the player");
        // RunHopping let go of the key. It is pressed again so that the player keeps running away
        // while the soldier loses interest, and it stays down all the way into the pipe.
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => soldier.intent != PredatorIntent.Approach, 300, "the soldier gives up below the steps");
        // The lower bound shows that the soldier did not reach the player, the upper one that it
        // was a real chase and not a soldier left far behind.
        Assert.InRange(closest, 0.5f, 12f);
        Assert.True(soldier.Entity.Position.X < stepsX, "the soldier stays below the steps");

        var door = keep.DoorOf(SampleKeepFixture.Furnace).Position;
        // The keep lies well east of 200, so an X below that while running right can only come
        // from the pipe setting the player down in the furnace's arena.
        world.RunFramesUntil(() => keep.X < 200, 300, "the pipe to the furnace");
        world.Input.Feed.KeyUp('d');
        world.RunFramesUntil(() => keep.Player.Grounded, 120, "the player stands at the furnace");
        Assert.InRange(keep.X, door.X - 1, door.X + 1);
        // Scene and checkpoint are compared as one pair, since a checkpoint index means something
        // only within its scene.
        Assert.Equal((SceneIndexRegister.GetIndex(SampleKeepFixture.Furnace), SampleKeepFixture.Door), (SavedGame.Current!.sceneIndex, SavedGame.Current.checkpointIndex));

        // The camera came along through the pipe and shows the player; walking east, the furnace comes into view with
        // the player still in it.
        world.RunFrames(30);
        var camera = MainCamera.Find(world)!;
        Assert.InRange(camera.WorldToScreen(keep.Player.Entity.Position).X, 0, camera.PixelWidth);
        var furnace = world.Find("/301Furnace/Arena/Fernus")!;
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => camera.WorldToScreen(furnace.Position).X < camera.PixelWidth, 300, "the furnace in view");
        world.Input.Feed.KeyUp('d');
        Assert.InRange(camera.WorldToScreen(keep.Player.Entity.Position).X, 0, camera.PixelWidth);
        Assert.False(keep.Player.dying);
        AssertQuiet(keep);
    }

    [Fact]
    public void Standing_clear_of_the_belt_the_player_sees_the_furnace_eat_three_stages_of_coal_and_its_defeat_opens_the_pipe_on_to_the_foundry()
    {
        using var keep = new SampleKeepFixture(scene: SampleKeepFixture.Furnace, checkpoint: SampleKeepFixture.Door);
        var world = keep.World;
        var fernus = world.FindOfType<Fernus>()!;
        var gate = world.Find("/301Furnace/Arena/RightGate/Panel")!;
        // The shut height is taken before the fight, as the gate's rise is measured against it at
        // the end.
        var shut = gate.Position.Y;
        var stages = new List<FernusState>();
        var lights = world.Find("/301Furnace/Arena/Fernus/WarningLights")!;
        var mostLit = 0;
        WakeTheFurnace(keep, fernus);

        // Once the camera has stood back, every frame of the fight shows the furnace, the belt end to end and the player
        // on the ledge; the lava stays down in its pit under the belt.
        var camera = MainCamera.Find(world)!;
        world.RunFrames(90);
        var framed = 0;
        world.RunFramesUntil(() =>
        {
            // A state is added only when it differs from the last one, so thousands of frames
            // shrink to the order of the stages. A stage that came back or was skipped would
            // change the list.
            if (stages.Count == 0 || stages[^1] != fernus.currentState)
            {
                stages.Add(fernus.currentState);
            }

            // The framing is checked only while the furnace lives, because after its defeat the
            // camera goes back to following the player.
            if (fernus.currentState != FernusState.dead)
            {
                AssertInView(camera, FurnaceAndBelt(world, keep.Player.Entity.Position), "the fight in " + fernus.currentState);
                framed++;
            }

            AssertLavaInItsPit(world);

            var lit = 0;
            foreach (var light in lights.Children)
            {
                lit += light.Get<Fade>()!.currentAlpha > 0.5f ? 1 : 0;
            }

            // Keeps the most lights seen lit at one moment, as they need not be lit when the fight
            // ends. A light counts from an alpha above 0.5.
            mostLit = Math.Max(mostLit, lit);

            // The null check comes first because keep.Player assumes that a player exists. Failing
            // here reports where and in which stage the player died, instead of letting the wait
            // run out.
            Assert.False(Player.player is null || keep.Player.dying, "died at " + Player.player?.Entity.Position + " in " + fernus.currentState);
            return fernus.currentState == FernusState.dead;
        }, 60 * 150, "the furnace beaten");

        Assert.Equal([FernusState.first, FernusState.second, FernusState.third, FernusState.dead], stages);
        Assert.Equal(8, mostLit);
        // Shows that the framing check really ran: at least 3600 frames, a minute at sixty frames
        // a second, and at most the 9000 the wait allows.
        Assert.InRange(framed, 60 * 60, 60 * 150);
        Assert.Equal(Boss.Fernus, SavedGame.Current!.defeatedBosses & Boss.Fernus);
        world.RunFrames(60);
        Assert.True(gate.Position.Y > shut + 2, "the gate rose");
        AssertLooksBeaten(world);

        // The camera follows the player again, at the room's own distance.
        var rail = world.Find("/301Furnace/CameraRail")!.Get<CameraRail>()!;
        // The camera's parent sits on the negative Z side, so a depth of 20 would put it between
        // -20.5 and -19.5.
        Assert.InRange(camera.Entity.Parent!.Position.Z, -rail.targetCameraDepth - 0.5f, -rail.targetCameraDepth + 0.5f);

        var door = keep.DoorOf(SampleKeepFixture.Foundry).Position;
        world.Input.Feed.KeyDown('d');
        // The lava is still checked on the way out, as the walk crosses the belt above it after
        // the fight has ended.
        world.RunFramesUntil(() =>
        {
            AssertLavaInItsPit(world);
            return keep.X > door.X - 1;
        }, 600, "the pipe past the furnace into the foundry");
        world.Input.Feed.KeyUp('d');
        world.RunFramesUntil(() => keep.Player.Grounded, 120, "the player stands at the foundry");
        Assert.InRange(keep.X, door.X - 1, door.X + 1);
        Assert.Equal((SceneIndexRegister.GetIndex(SampleKeepFixture.Foundry), SampleKeepFixture.Door), (SavedGame.Current!.sceneIndex, SavedGame.Current.checkpointIndex));
        Assert.False(keep.Player.dying);
        AssertQuiet(keep);
    }

    [Fact]
    public void Carried_into_the_furnaces_mouth_the_player_respawns_at_the_furnace_door_and_the_fight_starts_over()
    {
        using var keep = new SampleKeepFixture(scene: SampleKeepFixture.Furnace, checkpoint: SampleKeepFixture.Door);
        var world = keep.World;
        var fernus = world.FindOfType<Fernus>()!;
        // Kept because keep.Player gives the new player after the respawn, and the wait below has
        // to tell the two apart.
        var player = keep.Player;
        WakeTheFurnace(keep, fernus);
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => player.dying, 600, "the belt carries the player into the mouth");
        world.Input.Feed.KeyUp('d');
        world.RunFramesUntil(() => Player.player is { } next && next != player && next.Grounded, 900, "the respawn");

        var door = keep.DoorOf(SampleKeepFixture.Furnace).Position;
        Assert.InRange(keep.X, door.X - 1, door.X + 1);
        Assert.Equal((SceneIndexRegister.GetIndex(SampleKeepFixture.Furnace), SampleKeepFixture.Door), (SavedGame.Current!.sceneIndex, SavedGame.Current.checkpointIndex));
        // The Fernus reference dates from before the death, so this checks that the same object
        // went back to its first stage with no coal eaten.
        Assert.Equal(FernusState.first, fernus.currentState);
        Assert.Equal(0, fernus.coalEaten);
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => fernus.fernusEntrance!.entered, 120, "the walk in wakes the furnace again");
        world.Input.Feed.KeyUp('d');
        AssertQuiet(keep);
    }

    [Fact]
    public void Walking_along_the_belt_while_the_furnace_chews_the_player_is_stopped_at_its_body_and_eaten_once_its_mouth_opens()
    {
        using var keep = new SampleKeepFixture(scene: SampleKeepFixture.Furnace, checkpoint: SampleKeepFixture.Door);
        var world = keep.World;
        var fernus = world.FindOfType<Fernus>()!;
        var player = keep.Player;
        WakeTheFurnace(keep, fernus);
        world.RunFramesUntil(() => fernus.eating, 60 * 30, "the first coal");

        // Its mouth is shut off while it chews; the belt and the key carry the player into its front.
        var face = world.Find("/301Furnace/Arena/Fernus/Face")!.Position.X;
        // Five units in front of the face the player is on the belt and outside the strip counted
        // below, so it has to be carried there.
        player.Entity.Position = new Vector3(face - 5, -26.2f, 0);
        world.Input.Feed.KeyDown('d');
        var stopped = 0;
        world.RunFramesUntil(() =>
        {
            // Two limits work together. With the face at 100, reaching 99 fails the test at once,
            // while a frame between 98.4 and 99 counts as standing at the front if the furnace is
            // chewing. The first limit also holds on the frame of the death, so the player is
            // eaten from outside the body.
            Assert.True(keep.X < face - 1, "the player got into the furnace, to " + keep.X);
            stopped += fernus.eating && keep.X > face - 1.6f ? 1 : 0;
            return player.dying;
        }, 60 * 6, "the furnace eats the player");
        world.Input.Feed.KeyUp('d');

        // More than 30 such frames, about half a second, show that the body held the player back
        // and that it did not merely arrive as the mouth opened.
        Assert.True(stopped > 30, "the player never stood at the furnace's front");
        // The death has to come when the chewing is over; touching the closed front must not kill.
        Assert.False(fernus.eating);
        Assert.Equal(FernusState.first, fernus.currentState);
        AssertQuiet(keep);
    }

    [Fact]
    public void After_a_reload_the_beaten_furnace_stays_dead_with_its_gate_open_and_the_walk_in_wakes_nothing()
    {
        using var keep = new SampleKeepFixture(Boss.Fernus, SampleKeepFixture.Furnace, SampleKeepFixture.Door);
        var world = keep.World;
        var fernus = world.FindOfType<Fernus>()!;
        var gate = world.Find("/301Furnace/Arena/RightGate/Panel")!;
        world.RunFrames(120);
        Assert.Equal(FernusState.dead, fernus.currentState);
        // An absolute height is used because the gate loads already open, with no shut position to
        // compare against.
        Assert.True(gate.Position.Y > -22, "the gate stands open");
        AssertLooksBeaten(world);
        AssertLavaInItsPit(world);

        world.Input.Feed.KeyDown('d');
        // Reaching 140 means crossing the start trigger and the belt, which would wake the furnace
        // if it could still be woken.
        world.RunFramesUntil(() => keep.X > 140, 600, "the walk over the still belt");
        world.Input.Feed.KeyUp('d');
        Assert.False(fernus.fernusEntrance!.Enabled);
        // No projections means that no attack was set up during the walk.
        Assert.Empty(fernus.fieldProjections);
        Assert.False(keep.Player.dying);
        AssertQuiet(keep);
    }

    [Theory]
    [InlineData(SampleKeepFixture.Furnace, SampleKeepFixture.Foundry)]
    [InlineData(SampleKeepFixture.Foundry, SampleKeepFixture.Furnace)]
    public void Resumed_at_an_arenas_door_the_player_stands_in_that_arena_alone_with_the_keep_beside_it_and_the_save_stays_at_the_door(string arena, string other)
    {
        using var keep = new SampleKeepFixture(scene: arena, checkpoint: SampleKeepFixture.Door);
        var world = keep.World;
        var door = keep.DoorOf(arena).Position;
        Assert.InRange(keep.X, door.X - 1, door.X + 1);

        // The keep, its camera in the well and the other arena come along, so the way on and back is there.
        world.RunFramesUntil(() => world.Find("/104Well") is not null && world.Find("/" + other) is not null, 300, "the scenes beside " + arena);
        world.RunFrames(30);
        // Several scenes are loaded by now, but only the arena may be turned on. Comparing whole
        // lists fails on an extra scene as well as on a missing one.
        var on = Scene.allScenes.FindAll(s => s.turnedOn).ConvertAll(s => s.Entity.Name);
        Assert.Equal([arena], on);
        Assert.NotNull(MainCamera.Find(world));

        // Walking back from the door to the west wall takes the player towards the keep's side.
        // The save must still name the arena's door afterwards.
        world.Input.Feed.KeyDown('a');
        world.RunFramesUntil(() => keep.Player.byWall, 300, "the arena's west wall");
        world.Input.Feed.KeyUp('a');
        world.RunFrames(10);
        Assert.Equal((SceneIndexRegister.GetIndex(arena), SampleKeepFixture.Door), (SavedGame.Current!.sceneIndex, SavedGame.Current.checkpointIndex));
        AssertQuiet(keep);
    }

    // Walks from the furnace door through the start trigger and back onto the ground, clear of the belt.
    internal static void WakeTheFurnace(SampleKeepFixture keep, Fernus fernus)
    {
        var world = keep.World;
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => fernus.fernusEntrance!.entered, 120, "the walk in wakes the furnace");
        world.Input.Feed.KeyUp('d');
        // The pause lets the player come to rest after the key is let go, so the tests begin from
        // a standstill.
        world.RunFrames(30);
    }

    /// <summary>
    /// From the west curb: waits until the walker has turned at the east curb, runs at it and jumps when it is close,
    /// hopping each curb on the way, until past the walkway's foot.
    /// </summary>
    internal static void PassTheWalker(SampleKeepFixture keep)
    {
        var world = keep.World;
        var walker = keep.Find("WalkerRun/VoltWalker");
        var body = walker.Get<PhysicsBody>()!;
        // Both conditions are needed: the negative velocity means the walker is coming towards the
        // player, and the position above 330 that it has only just turned, which leaves the player
        // the longest run-up.
        world.RunFramesUntil(() => body.Velocity.X < 0 && walker.Position.X > 330, 900, "the walker walks back from the east curb");
        // The jump is due when the walker is ahead, less than 2.2 units away and approaching. A
        // gap of 2 jumps, 2.5 is still too far, and -0.5 means the walker is already behind.
        RunHopping(keep, () => keep.X > keep.Marker("AfterWalker"), "past the walker", () => walker.Position.X - keep.X is > 0 and < 2.2f && body.Velocity.X < 0);
    }

    /// <summary>
    /// Holds the right key, jumping in full at each wall met and whenever <paramref name="jumpNow"/> says so, until the
    /// player stands where <paramref name="until"/> holds or dies; then lets every key go.
    /// </summary>
    internal static void RunHopping(SampleKeepFixture keep, System.Func<bool> until, string what, System.Func<bool>? jumpNow = null)
    {
        var world = keep.World;
        world.Input.Feed.KeyDown('d');
        // Counts the checks for which Space still has to stay down; zero means no jump is under
        // way.
        var held = 0;
        world.RunFramesUntil(() =>
        {
            // A jump starts only when none is held, so a wall touched during a jump does not
            // restart the count. It is set to 24 and lowered by one on each later check; the 24th
            // brings it to zero and lets Space go. The next check at the earliest can press it
            // again.
            if (held == 0 && (keep.Player.byWall || jumpNow?.Invoke() == true))
            {
                world.Input.Feed.KeyDown(KeyCodes.Space);
                held = 24;
            }
            else if (held > 0 && --held == 0)
            {
                world.Input.Feed.KeyUp(KeyCodes.Space);
            }

            // A death ends the run as well and does not fail here, so callers check dying
            // themselves. Otherwise the run goes on past the goal until the player has landed and
            // the jump key is up.
            return keep.Player.dying || (until() && keep.Player.Grounded && held == 0);
        }, 900, what);
        world.Input.Feed.KeyUp('d');
        // Space is let go once more because a death can end the run in the middle of a jump, with
        // the key still down.
        world.Input.Feed.KeyUp(KeyCodes.Space);
        world.RunFrames(10);
    }

    // The furnace's face, the belt's two ends and the player.
    private static Vector3[] FurnaceAndBelt(World world, Vector3 player)
    {
        var face = world.Find("/301Furnace/Arena/Fernus/Face")!.Position;
        var floor = world.Find("/301Furnace/Arena/Floor")!;
        // Half the floor's world width, counted from its middle, gives the belt's ends.
        var (x, y, half) = (floor.Position.X, floor.Position.Y, floor.LossyScale.X / 2);
        // The face is covered by two opposite corners, two units out each way. The belt's east end
        // is taken four units short: a floor centred at 100 and 40 wide gives the points 80 and
        // 116.
        return [face + new Vector3(-2, 2, 0), face + new Vector3(2, -2, 0), new Vector3(x - half, y, 0), new Vector3(x + half - 4, y, 0), player];
    }

    private static void AssertInView(Camera camera, Vector3[] points, string what)
    {
        foreach (var point in points)
        {
            // Viewport coordinates run from 0 to 1 across the picture. The bounds are strict, so a
            // point exactly on the edge counts as out of view.
            var seen = camera.WorldToViewport(point);
            Assert.True(seen.X is > 0 and < 1 && seen.Y is > 0 and < 1, $"{point} is out of view ({seen.X}, {seen.Y}) during {what}");
        }
    }

    // The lava's glowing surface stays below the belt's underside, however many coals have raised it.
    private static void AssertLavaInItsPit(World world)
    {
        var surface = world.Find("/301Furnace/Arena/Lava/Surface")!;
        var floor = world.Find("/301Furnace/Arena/Floor")!;
        // The top edge is the middle plus half the height, and the belt's underside is its middle
        // minus half its height. A surface centred at -30 and 2 high tops out at -29. The 0.001
        // absorbs rounding when the two just meet.
        var top = surface.Position.Y + (surface.LossyScale.Y / 2);
        Assert.True(top <= floor.Position.Y - (floor.LossyScale.Y / 2) + 0.001f, "the lava's surface stands at " + top + ", above the pit");
    }

    // Cold iron: no heat in its grate or its sockets and its back flames sunk behind its head.
    private static void AssertLooksBeaten(World world)
    {
        var face = world.Find("/301Furnace/Arena/Fernus/Face")!;
        // The grate's glow may be missing, inactive, or active but faded below 0.01; each counts
        // as cold. The socket glow, in contrast, must exist and be inactive.
        Assert.True(face.FindChild("GrateGlow") is not { ActiveInHierarchy: true } grate || grate.Get<Fade>()!.currentAlpha < 0.01f, "the grate glows");
        Assert.False(face.FindChild("SocketGlow")!.ActiveInHierarchy, "the eye sockets glow");
        var flames = world.Find("/301Furnace/Arena/Fernus/BackFlames/Tongues")!;
        // The flames' upper edge, again the middle plus half the height, has to lie below the top
        // of the head. With the face at -24 that limit is -22.25.
        var crown = flames.Position.Y + (flames.LossyScale.Y / 2);
        Assert.True(crown < face.Position.Y + HeadTop, "the back flames stand above the head, up to " + crown);
    }

    /// <summary>
    /// Covers what the log has captured up to the call, the start of the game included, so it
    /// belongs at the end of a test.
    /// </summary>
    private static void AssertQuiet(SampleKeepFixture keep)
    {
        Assert.Empty(keep.Log.At(LogLevel.Warning));
        Assert.Empty(keep.Log.At(LogLevel.Error));
    }
}
