/*
 * Runs a challenge level from start to finish: the spawn at the start checkpoint, the timer, the
 * goal's return to the menu, respawn after death, the debris barrier and the walker trap. Level
 * registers and loads a small scene whose build callbacks fill the start, middle, spawner and goal
 * fields, so it has to be called before those are used. Players are made from one template, and
 * tests reach the current one through the static Player.player. Frames last 0.02 s, which turns
 * the frame counts into seconds.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Composition;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class ChallengeTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly Player template;
    private ChallengeCheckpoint start = null!;
    private ChallengeCheckpoint middle = null!;
    private PlayerChallengeSpawner spawner = null!;
    private PlayerChallengeGoal goal = null!;

    public ChallengeTests()
    {
        world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, FrameLengthNanoseconds = 20_000_000 });
        // Gravity is off, so a player stays where it is put. The box is 1.5 high, which is where
        // the 0.75 in the position checks comes from: the centre stands half a box above the
        // floor.
        template = world.Resources.CreateTemplate("Player", static b => b
            .Add<PhysicsBody>(body => body.UseGravity = false)
            .Add<BoxShape>(box => box.size = new Vector2(1, 1.5f))
            .Add<Player>()).Get<Player>()!;
        // An almost empty menu scene, enough for the goal to load and for the tests to see that it
        // became active.
        world.Scenes.Register(ConsoleFirstLoader.MenuScene, static scene => scene.Root.Child("Menu"));
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_level_starts_with_every_ability_on_the_start_floor_and_its_timer_stops_while_paused()
    {
        Level();
        var player = Player.player!;

        // The start's box is 2 high at y 0 with local scale 1 under a parent of y scale 2: its floor is 2 below.
        Assert.Equal(new Vector3(0, -2 + 0.75f, 0), player.Entity.Position);
        Assert.Equal((true, true, true, true), (player.haveGlove, player.haveBlink, player.haveSuit, player.haveStaff));
        Assert.Same(start, player.checkpoint);
        world.RunFrame();
        Assert.Equal("Challenge", EventSystem.LastRoom);

        // Fifty frames of 0.02 s add one second. The same fifty frames at time scale 0 must add
        // nothing, so the timer runs on game time.
        var before = spawner.timer;
        world.RunFrames(50);
        Assert.Equal(before + 1, spawner.timer, 3);
        world.Clock.TimeScale = 0;
        world.RunFrames(50);
        Assert.Equal(before + 1, spawner.timer, 3);
        world.Clock.TimeScale = 1;
        // Entering the scene again starts the timer from zero.
        spawner.OnSceneEnter();
        Assert.Equal(0, spawner.timer);
    }

    /// <summary>
    /// A run of 42.5 s replaces a stored 50, leaves a stored 30 alone, and replaces -1, which would
    /// win a plain comparison as the lower number and so must not be treated as a time.
    /// </summary>
    [Theory]
    [InlineData(50f, 42.5f)]
    [InlineData(30f, 30f)]
    [InlineData(-1f, 42.5f)]
    public void The_goal_keeps_a_better_time_and_returns_to_the_level_button_on_the_challenge_screen(float stored, float kept)
    {
        // Index 3 matches the challenge number that Level gives the goal.
        OvecForLevelTimes.NewLevelTime(3, stored);
        PlayerChallengeGoal.challengeButtonX = 1;
        PlayerChallengeGoal.challengeButtonY = 2;
        Level();
        spawner.timer = 42.5f;
        // Disabling the spawner stops its timer, so the goal reads exactly 42.5 when the player
        // arrives.
        spawner.Enabled = false;

        Player.player!.Entity.Position = goal.Entity.Position;
        world.RunFrames(2);

        Assert.Equal(kept, OvecForLevelTimes.levelTimes![3]);
        Assert.True(QuorlGUIManager.specialOpenTarget);
        Assert.Equal((MenuSet.ChallengeLevels, 1, 2), (QuorlGUIManager.specialOpenTargetMenu, QuorlGUIManager.specialTargetButtonX, QuorlGUIManager.specialTargetButtonY));
        Assert.Equal(ConsoleFirstLoader.MenuScene, world.Scenes.ActiveScene.Name);
        // The level's own scene has to be gone as well, not merely covered by the menu.
        Assert.Empty(Scene.allScenes);
    }

    [Fact]
    public void A_death_brings_the_player_back_at_its_checkpoint_with_every_ability_and_nothing_saved()
    {
        Level();
        var first = Player.player!;
        first.Entity.Position = middle.Entity.Position;
        world.RunFrames(2);
        // Standing in another challenge checkpoint does not move the respawn point; the start
        // stays the player's checkpoint.
        Assert.Same(start, first.checkpoint);
        // Taken away on purpose, so that having the staff after the respawn shows the abilities
        // were granted afresh.
        first.haveStaff = false;

        first.Entity.Destroy();
        world.RunFrame();
        // Brackets the wait: one frame plus 73 without a player is 1.48 s, and the player must
        // then appear within three more, by 1.54 s.
        Assert.False(world.RunUntil(() => Player.player is not null, 73));
        world.RunFramesUntil(() => Player.player is not null, 3);

        // The respawn sizes the box by the checkpoint's own scale (1), the level start by its world scale (2).
        var player = Player.player!;
        Assert.Equal(new Vector3(0, -1 + 0.75f, 0), player.Entity.Position);
        Assert.Equal((true, true, true, true), (player.haveGlove, player.haveBlink, player.haveSuit, player.haveStaff));
        Assert.Same(start, player.checkpoint);
        Assert.Null(SavedGame.Current);
    }

    [Fact]
    public void A_death_runs_the_world_resets_of_every_respawn_and_makes_only_its_own_player()
    {
        Level();
        var leftover = world.CreateEntity("Leftover");
        // Stands for any object that reacts to the player reset; its being destroyed shows that
        // the respawn sent that event.
        leftover.Add<GameEventResponder>().connections.Add(new GameEventConnection { gameEvent = GameEventEventType.PlayerReset, response = GameEventRespondType.Destroy });

        Player.player!.Entity.Destroy();
        world.RunFramesUntil(() => Player.player is not null, 80);
        world.RunFrame();

        Assert.False(leftover.IsAlive);
        var players = new List<Player>();
        // Inactive players are searched too, so a second one that was made but hidden would also
        // fail the check.
        world.FindAllOfType(players, includeInactive: true);
        Assert.Same(start, Assert.Single(players).checkpoint);
    }

    [Fact]
    public void A_checkpoint_turned_off_while_the_player_waits_to_respawn_says_so()
    {
        Level();
        Player.player!.Entity.Destroy();
        world.RunFrames(10);
        // Turns off the parent, so the checkpoint is inactive through its holder and not by its
        // own switch. Ten frames fall well inside the wait of about 75, and the hundred that
        // follow outlast it.
        start.Entity.Parent!.SetActive(false);
        world.RunFrames(100);

        Assert.Null(Player.player);
        Assert.True(log.Contains("No respawn: checkpoint /Challenge/Holder/Start was deactivated while the player waited to respawn"));
    }

    /// <summary>
    /// Each row uses one of the goal's two conditions, with the same path. While /Arena does not
    /// exist, neither may count as met, although the boss cannot be found then either.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_won_fight_ends_the_level_when_its_sign_shows_or_its_boss_goes_but_not_while_the_arena_is_missing(bool shows)
    {
        Level();
        spawner.Enabled = false;
        if (shows)
        {
            goal.fightWonWhenShown = "/Arena/Boss";
        }
        else
        {
            goal.fightWonWhenGone = "/Arena/Boss";
        }

        world.RunFrames(3);
        Assert.False(QuorlGUIManager.specialOpenTarget);
        var boss = world.CreateEntity("Boss", world.CreateEntity("Arena"));
        // Puts the boss in the state that does not win yet: hidden when showing wins, visible when
        // going wins. The switch below reverses it, so being inactive is enough to count as gone.
        boss.SetActive(!shows);
        world.RunFrames(3);
        Assert.False(QuorlGUIManager.specialOpenTarget);

        boss.SetActive(shows);
        world.RunFrames(2);
        Assert.True(QuorlGUIManager.specialOpenTarget);
        Assert.Equal(ConsoleFirstLoader.MenuScene, world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_story_checkpoint_of_the_arena_records_nothing_for_a_player_of_the_challenge()
    {
        Level();
        var player = Player.player!;
        // The story checkpoint is the one listed in the scene's own checkpoints, yet touching it
        // must neither become the respawn point nor create a saved game.
        player.Entity.Position = world.Find("/Challenge/Story")!.Position;
        world.RunFrames(2);

        Assert.Same(start, player.checkpoint);
        Assert.Null(SavedGame.Current);
    }

    [Fact]
    public void The_fifth_staff_hit_explodes_the_barrier_and_entering_its_scene_again_restores_it()
    {
        Level();
        var barrier = Barrier(out var staffPart, out var revealed, out var piece);
        var hand = world.CreateEntity("Hand");
        // Waits at x 40, clear of the barrier at 20, so no hit lands before the checks begin.
        hand.Position = new Vector3(40, 0, 0);
        hand.Add<BoxShape>().size = new Vector2(0.5f, 0.5f);
        hand.Add<StaffChargeHand>();
        world.RunFrame();

        hand.Position = barrier.Entity.Position;
        // The hand is left inside the barrier and hits repeatedly. Landing on exactly 10 is the
        // last stage before it breaks, and nothing may be revealed yet.
        world.RunFramesUntil(() => barrier.health <= 10, 100);
        Assert.Equal(10, barrier.health);
        Assert.True(staffPart.ActiveSelf);
        Assert.False(revealed.ActiveSelf);

        world.RunFramesUntil(() => barrier.health <= 0, 20);
        world.RunFrame();
        // The upward speed is read one frame after the explosion, before the piece has time to
        // fall back.
        Assert.True(piece.Velocity.Y > 0);

        // Hits while it lies exploded count for nothing.
        world.RunFrames(30);
        Assert.Equal(0, barrier.health);
        Assert.False(barrier.hittable);
        Assert.False(staffPart.ActiveSelf);
        Assert.True(revealed.ActiveSelf);
        Assert.Equal(BodyKind.Dynamic, piece.Kind);

        // The hand leaves first; if it stayed, a new hit could lower the restored health before it
        // is compared.
        hand.Position = new Vector3(40, 0, 0);
        barrier.OnSceneEnter();
        Assert.Equal((50f, true, true, false), (barrier.health, barrier.hittable, staffPart.ActiveSelf, revealed.ActiveSelf));
        Assert.Equal(BodyKind.Kinematic, piece.Kind);
    }

    [Fact]
    public void The_walker_trap_kills_walkers_that_enter_it_and_turns_their_box_off()
    {
        Level();
        var trap = world.CreateEntity("Trap");
        trap.Position = new Vector3(30, 0, 0);
        trap.Add<BoxShape>().trigger = true;
        trap.Add<ChallengeVoltWalkerInstaMurder>();
        var walker = world.CreateEntity("Walker");
        walker.Position = new Vector3(30, 0, 0);
        walker.Add<PhysicsBody>().Kind = BodyKind.Kinematic;
        var box = walker.Add<BoxShape>();
        // These helpers and the box are added before VoltWalker, so they are present when it is.
        walker.Add<ContactAwareBody>();
        walker.Add<VoltWalkerAnimationController>();
        var volt = walker.Add<VoltWalker>();
        // The walker already stands inside the trap, so two frames are enough for the contact to
        // be reported.
        world.RunFrames(2);

        Assert.True(volt.dying);
        Assert.False(box.Enabled);
    }

    /// <summary>
    /// Lays the objects out along x: story at -6, start at 0, middle at 6 and goal at 12. The
    /// checkpoint boxes reach one unit to each side, so the player, 1 wide, touches only the start
    /// until a test moves it.
    /// </summary>
    private void Level()
    {
        Checkpoint story = null!;
        world.Scenes.Register("Challenge", scene =>
        {
            // The holder doubles y, so the start's own scale of 1 differs from its world scale of
            // 2 and the tests can tell which one a spawn uses.
            scene.Root.Child("Holder", holder => holder.Scaled(1, 2).Child("Start", b => b
                .At(0, 0)
                .Layer(Scene.EtheralLayer)
                .Add<BoxShape>(box => { box.trigger = true; box.size = new Vector2(2, 2); })
                .Add<ChallengeCheckpoint>(c => { start = c; c.target = template.Entity; })));
            scene.Root.Child("Middle", b => b
                .At(6, 0)
                .Layer(Scene.EtheralLayer)
                .Add<BoxShape>(box => { box.trigger = true; box.size = new Vector2(2, 2); })
                .Add<ChallengeCheckpoint>(c => { middle = c; c.target = template.Entity; }));
            scene.Root.Child("Story", b => b
                .At(-6, 0)
                .Layer(Scene.EtheralLayer)
                .Add<BoxShape>(box => { box.trigger = true; box.size = new Vector2(2, 2); })
                .Add<Checkpoint>(c => story = c));
            scene.Root.Child("Goal", b => b.At(12, 0).Add<BoxShape>(box => box.trigger = true).Add<PlayerChallengeGoal>(g => goal = g));
            // Reads the start field, so the Start child has to be built before this one.
            scene.Root.Child("Spawner", b => b.Add<PlayerChallengeSpawner>(s => { spawner = s; s.spawnCheckpoint = start; }));
            // Added last, when story is set. The challenge checkpoints are left out of the scene's
            // list.
            scene.Root.Add<Scene>(s => s.checkpoints = [story]);
        });
        world.Scenes.Load("Challenge");
        world.RunFrame();
        // Given after the first frame, while the player is still at the start and far from the
        // goal.
        goal.challengeLevelNumber = 3;
        goal.playerSpawner = spawner;
    }

    /// <summary>
    /// Builds the barrier at x 20, beyond the level's own objects, with one part shown while it
    /// stands, one revealed when it breaks, and a loose piece held still above it.
    /// </summary>
    private ChallengeDebrisBarrier Barrier(out Entity staffPart, out Entity revealed, out PhysicsBody piece)
    {
        var entity = world.CreateEntity("Barrier");
        // Stays inactive until its references are set, so the barrier wakes with its parts already
        // known.
        entity.SetActive(false);
        entity.Position = new Vector3(20, 0, 0);
        entity.Add<BoxShape>().trigger = true;
        var barrier = entity.Add<ChallengeDebrisBarrier>();
        staffPart = world.CreateEntity("StaffPart", entity);
        revealed = world.CreateEntity("Revealed", entity);
        revealed.SetActive(false);
        var pieceEntity = world.CreateEntity("Piece");
        pieceEntity.Position = new Vector3(20, 5, 0);
        piece = pieceEntity.Add<PhysicsBody>();
        // Kinematic until the explosion, which makes the piece dynamic; entering the scene again
        // must turn it back.
        piece.Kind = BodyKind.Kinematic;
        pieceEntity.Add<BoxShape>();
        barrier.staffCollider = staffPart;
        barrier.objectsToTurnOnWhenDestroyed = [revealed];
        barrier.debrisPieces = [piece];
        entity.SetActive(true);
        return barrier;
    }
}
