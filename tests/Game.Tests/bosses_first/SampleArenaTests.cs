/*
 * Runs the shipped furnace, aviary and battlements scenes in an engine world and checks how their
 * boss fights start, strike, sound and look. A test loads a scene, spawns the player at a marker
 * short of the fight, lets things settle for 20 frames, then moves the player onto a trigger
 * marker and steps the world until a condition holds or a frame limit runs out. Scene positions
 * come from named markers, so the tests depend on those names. World and log are fields that xUnit
 * creates afresh for each test case, and the tests finish by reading the log for unexpected
 * warnings.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.BossesFirst;

public sealed class SampleArenaTests : IDisposable
{
    /// <summary>
    /// Built by a field initializer, so it exists before the constructor hands it to the world as
    /// its capture.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly World world;

    /// <summary>
    /// A frame is 20,000,000 ns, or 0.02 s, so the frame limits in the tests read as time at 50
    /// frames a second: 300 frames are 6 s, 3000 are a minute.
    /// </summary>
    public SampleArenaTests() => world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, FrameLengthNanoseconds = 20_000_000 });

    public void Dispose() => world.Dispose();

    [Fact]
    public void In_the_shipped_furnace_the_player_wakes_the_furnace_and_three_charged_boxes_end_its_first_stage()
    {
        // Nothing needs observing here; the checks and frame limits inside the shared playthrough
        // do the work, and the lines below look only at the state it ends in.
        var fernus = PlayFurnaceFirstStage(static _ => { });

        // Three boxes have gone in, yet the count reads 0 once the second stage is reached: it
        // does not carry over from the first.
        Assert.Equal(0, fernus.coalEaten);
        AssertNoWarningButTheLoadersNote(log);
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void The_shipped_furnace_is_heard_through_its_first_stage_its_loops_on_their_own_sources()
    {
        // Sets, because a clip is sampled in many frames while it plays and should count once.
        var heard = new HashSet<string>();
        var looped = new HashSet<string>();
        var sources = new List<SoundSource>();
        var fernus = PlayFurnaceFirstStage(furnace =>
        {
            // Collected again in each observed frame with inactive entities included, so a source
            // whose entity is switched on in mid-stage is not missed.
            furnace.Entity.GetAllInChildren(sources, includeInactive: true);
            foreach (var source in sources)
            {
                if (source.IsPlaying && source.Clip is { } clip)
                {
                    // The expected names below carry no extension, so it is cut off before
                    // comparing.
                    var name = Path.GetFileNameWithoutExtension(clip.Name);
                    heard.Add(name);
                    // Loops on the furnace's own entity are left out, so this set shows that the
                    // loops run on sources of child entities.
                    if (source.Loop && source != furnace.Entity.Get<SoundSource>())
                    {
                        looped.Add(name);
                    }
                }
            }
        });

        // The first set is the required minimum, and further clips may be heard. The loops on the
        // next check must match exactly, so an added or missing loop fails.
        Assert.Superset(
            new HashSet<string> { "furnace_door", "furnace_oven", "furnace_roar", "furnace_quake", "furnace_beam", "furnace_machinery", "furnace_chew", "furnace_hot", "furnace_fire", "furnace_clang" },
            heard);
        Assert.Equal(new HashSet<string> { "furnace_oven", "furnace_beam", "furnace_machinery" }, looped);
        Assert.True(fernus.ovenSound!.IsPlaying, "the oven burns on into the second stage");
        AssertNoWarningButTheLoadersNote(log);
    }

    [Fact]
    public void In_the_shipped_aviary_the_start_trigger_starts_the_crow_which_blows_its_first_wind()
    {
        Load("501Aviary");
        var crow = world.FindOfType<Crow>()!;
        var clips = crow.Entity.Get<PropertyClipPlayer>()!;
        // The player first stands short of the trigger; after 20 frames the fight must still be
        // off, which proves that the move below is what starts it.
        var player = Spawn(GameWorld.Marker(world, "501Aviary", "BeforeFight"));
        world.RunFrames(20);
        Assert.False(crow.bossFightHasStarted);

        player.Entity.Position = GameWorld.Marker(world, "501Aviary", "FightStart");
        world.RunFramesUntil(() => crow.bossFightHasStarted, 30, "the fight start");
        // Left and right both count, since the test does not fix which side the crow chooses.
        world.RunFramesUntil(() => clips.IsPlayingClip("birdBlowLeft1") || clips.IsPlayingClip("birdBlowRight1"), 3000, "the first wind attack");
        // The clip begins before the wind has any strength, hence a second wait of up to 2 s.
        // Looking at the first wind of either side is enough to see it rise above zero.
        world.RunFramesUntil(() => crow.windLeft!.windArray[0].currentStrength > 0f || crow.windRight!.windArray[0].currentStrength > 0f, 100, "the wind");

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    // The first hit sends the crow down for its debris, the third lets it fall dead: either way onto the floor.
    [Theory]
    [InlineData(0, "birdFetchDebris1")]
    [InlineData(2, "birdDie1")]
    public void In_the_shipped_aviary_a_struck_crow_comes_down_onto_the_floor_drawn_in_front_of_it_and_behind_the_player(int hitsBefore, string clip)
    {
        Load("501Aviary");
        var crow = world.FindOfType<Crow>()!;
        var clips = crow.Entity.Get<PropertyClipPlayer>()!;
        var picture = world.Find("/501Aviary/Aviary/CrowHome/Crow/Body/Picture")!.Get<SpriteDrawable>()!;
        var ground = world.Find("/501Aviary/Aviary/Ground")!.Get<SpriteDrawable>()!;
        var player = Spawn(GameWorld.Marker(world, "501Aviary", "BeforeFight"));
        world.RunFrames(20);
        player.Entity.Position = GameWorld.Marker(world, "501Aviary", "FightStart");
        // The fight flag can already be set while the take-off clip plays, so both conditions are
        // needed to have the hit land on a crow that is up in the air.
        world.RunFramesUntil(() => crow.bossFightHasStarted && !clips.IsPlayingClip("BirdStart2"), 200, "the crow up after its take-off");

        // The counter is preset instead of landing earlier hits: 0 makes the next call the first
        // hit, 2 makes it the third.
        crow.deathCounter = hitsBefore;
        crow.GotHit();
        // Starts at the largest float so that the first sampled frame replaces it. If the clip
        // never played, this value stays and the floor check below fails.
        var lowest = float.MaxValue;
        // The condition doubles as a sampler: it records the lowest edge of the picture while the
        // clip plays and returns true once the clip is over. Exists is asked first because the
        // crow may be destroyed after its death clip, and its clips should not be queried then.
        world.RunFramesUntil(
            () =>
            {
                if (!crow.Exists() || !clips.IsPlayingClip(clip))
                {
                    return true;
                }

                lowest = MathF.Min(lowest, picture.Bounds.Min.Y);
                return false;
            },
            300,
            "the end of " + clip);

        var floor = ground.Bounds.Max.Y;
        // With the floor at 0, a lowest point between -0.05 and 0.3 passes: it may sink in
        // slightly or stop a little above, but not hang in the air or fall through.
        Assert.True(lowest > floor - 0.05f && lowest < floor + 0.3f, $"the crow came down to {lowest}, the floor is at {floor}");
        // Drawn between the floor and the player, who stays in sight under it.
        var figure = player.Entity.FindChild("Sprite")!.Get<SpriteDrawable>()!;
        // A smaller Z is drawn in front, so the Z values must rise from player to crow to floor.
        // The messages describe the failure, not the wanted state.
        Assert.True(picture.Bounds.Center.Z < ground.Bounds.Center.Z, "the crow is drawn behind the floor");
        Assert.True(figure.Bounds.Center.Z < picture.Bounds.Center.Z, "the crow is drawn over the player");
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void On_the_shipped_battlements_the_start_trigger_starts_the_fight_and_the_boss_attacks_the_player_below_it()
    {
        Load("801Battlements");
        var boss = world.FindOfType<Vevavozav>()!;
        var body = boss.mainBodyAnim!;
        var player = Spawn(GameWorld.Marker(world, "801Battlements", "BeforeFight"));
        world.RunFrames(20);
        // The barrier is up before the fight and must be down after it, so the second check cannot
        // pass on a barrier that never stood.
        Assert.True(boss.startBarrier!.ActiveSelf);

        player.Entity.Position = GameWorld.Marker(world, "801Battlements", "FightStart");
        world.RunFramesUntil(() => boss.bossActive, 300, "the fight start");
        Assert.False(boss.startBarrier.ActiveSelf);
        Assert.True(VevavozavCloseLid.isClosed);
        // Moved under the boss only once the fight runs. Either attack ends the wait, since the
        // test leaves the choice to the boss.
        player.Entity.Position = GameWorld.Marker(world, "801Battlements", "BelowBoss");
        world.RunFramesUntil(() => body.IsPlayingClip("attack kick") || body.IsPlayingClip("attack claw tween"), 600, "the first claw or kick");

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    // Where the bird is put to strike from, dx right of and dy above a player on the ground: straight over the player
    // and at the edges of the heights and widths from which it claws or kicks.
    [Theory]
    [InlineData(0f, 2.75f, "attack claw")]
    [InlineData(2.4f, 2.55f, "attack claw")]
    [InlineData(-2.4f, 2.95f, "attack claw")]
    [InlineData(0f, 1.9f, "attack kick")]
    [InlineData(3.1f, 1.2f, "attack kick")]
    [InlineData(-3.1f, 0.8f, "attack kick")]
    public void On_the_shipped_battlements_the_birds_claw_and_kick_kill_a_player_below_it_while_they_strike(float dx, float dy, string attack)
    {
        Load("801Battlements");
        var boss = world.FindOfType<Vevavozav>()!;
        var body = boss.mainBodyAnim!;
        var player = Spawn(GameWorld.Marker(world, "801Battlements", "BeforeFight"));
        world.RunFrames(20);
        player.Entity.Position = GameWorld.Marker(world, "801Battlements", "FightStart");
        world.RunFramesUntil(() => boss.bossActive, 300, "the fight start");
        player.Entity.Position = GameWorld.Marker(world, "801Battlements", "BelowBoss");
        // The bird is placed relative to the player next, so a player still falling would spoil
        // the offset.
        world.RunFramesUntil(() => player.Grounded && boss.normalFlightPossible, 60, "the player on the ground and the bird in normal flight");

        // For the row (-2.4, 2.95) the bird ends up 2.4 left of and 2.95 above the player.
        boss.Entity.Position = player.Entity.Position + new Vector3(dx, dy, 0f);
        world.RunFramesUntil(() => body.IsPlayingClip(attack), 60, attack);
        // The clip is running but its kill zones are still off. Together with the checks after the
        // kill and after the clip, this brackets the time in which the attack is deadly.
        Assert.False(boss.wings!.clawKillLeft!.ActiveSelf || boss.wings.clawKillRight!.ActiveSelf);
        world.RunFramesUntil(() => player.dying, 60, "the player struck");

        // Still in the same clip when the player dies, so the death belongs to this attack and not
        // to a later one.
        Assert.True(body.IsPlayingClip(attack), attack + " strikes");
        Assert.True(boss.wings.clawKillLeft.ActiveSelf || boss.wings.clawKillRight.ActiveSelf);
        world.RunFramesUntil(() => !body.IsPlayingClip(attack), 60, "the end of " + attack);
        Assert.False(boss.wings.clawKillLeft.ActiveSelf || boss.wings.clawKillRight.ActiveSelf);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void On_the_shipped_battlements_a_player_blinked_into_the_chest_passes_its_open_walls_and_stands_on_its_floor()
    {
        Load("801Battlements");
        var boss = world.FindOfType<Vevavozav>()!;
        var player = Spawn(GameWorld.Marker(world, "801Battlements", "BeforeFight"));
        world.RunFrames(20);
        player.Entity.Position = GameWorld.Marker(world, "801Battlements", "FightStart");
        world.RunFramesUntil(() => boss.bossActive, 300, "the fight start");
        Assert.True(boss.blinkTarget!.ActiveSelf);

        // Where the blink lands: the chest's middle.
        player.Entity.Position = boss.mainBodyTrans!.Position;
        world.RunFramesUntil(() => boss.heart!.ActiveSelf, 10, "the open chest");
        // The walls are not removed while the chest is open; they are moved to a layer that the
        // player passes through.
        Assert.Equal(boss.passThroughLayer, boss.chestWallFront!.Layer);
        Assert.Equal(boss.passThroughLayer, boss.chestWallBack!.Layer);
        // Over 0.6 s a player with no floor under it would drop out of the chest, so still being
        // inside shows that the floor holds.
        world.RunFrames(30);
        Assert.True(boss.IsPlayerInside());

        // Walked out through the open front wall, the player leaves the chest.
        var body = player.Entity.Get<PhysicsBody>()!;
        // At 6 units a second for at most 40 frames of 0.02 s, the player can cover 4.8 units. If
        // that does not bring it out, the loop ends and the check below fails.
        for (var i = 0; i < 40 && boss.IsPlayerInside(); i++)
        {
            // Set anew in each frame so that contact or friction cannot stop the walk; the
            // vertical speed is kept, leaving gravity to act.
            body.Velocity = new System.Numerics.Vector2(6f, body.Velocity.Y);
            world.RunFrame();
        }

        Assert.False(boss.IsPlayerInside());
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    // Walks the player in, feeds the furnace three charged boxes at its mouth and runs until its second stage, calling
    // the observer after every frame.
    private Fernus PlayFurnaceFirstStage(Action<Fernus> observe)
    {
        Load("301Furnace");
        var fernus = world.FindOfType<Fernus>()!;
        // Settings of the shipped scene that this playthrough relies on, checked before any frame
        // is spent.
        Assert.False(fernus.loadDemoMovieAtEnd);
        Assert.True(fernus.conveyorBeltsAutotile!.useFramerateOverride);
        var player = Spawn(GameWorld.Marker(world, "301Furnace", "BeforeEntrance"));
        world.RunFrames(20);
        player.Entity.Position = GameWorld.Marker(world, "301Furnace", "Entrance");
        world.RunFramesUntil(() => fernus.fernusEntrance!.entered, 60, "the player at the entrance");
        // From here on the waits go through Observed. The frames before the entrance are not
        // observed.
        world.RunFramesUntil(() => Observed(observe, fernus, fernus.fieldProjections.Count > 0), 500, "the first beam");
        Assert.False(fernus.spawner!.stopped);
        Assert.True(fernus.currentSpeed.X > 0f);

        var template = world.Find("/301Furnace/Arena/BoxSpawner/ChargedBox")!;
        var mouth = world.Find("/301Furnace/Arena/Fernus/Mouth")!.Position;
        for (var coal = 1; coal <= 3; coal++)
        {
            // The furnace must have finished the last box first; otherwise the wait for eating
            // below would be met at once by the previous box, and this one would not be proven
            // eaten.
            world.RunFramesUntil(() => Observed(observe, fernus, !fernus.eating), 400, "the furnace ready to eat");
            var box = world.Instantiate(template, mouth, Quaternion.Identity)!;
            // Switched on explicitly, so the copy works even when the template itself is inactive.
            box.SetActive(true);
            world.RunFramesUntil(() => Observed(observe, fernus, fernus.eating), 30, "coal " + coal + " eaten");
        }

        world.RunFramesUntil(() => Observed(observe, fernus, fernus.currentState == FernusState.second), 1000, "the second stage");
        return fernus;
    }

    /// <summary>
    /// Lets a wait condition call the observer as a side effect. C# evaluates the argument first,
    /// so the done value is fixed before the observer runs, and the observer also sees the frame in
    /// which the wait ends.
    /// </summary>
    private static bool Observed(Action<Fernus> observe, Fernus fernus, bool done)
    {
        observe(fernus);
        return done;
    }

    /// <summary>
    /// The name serves both as the scene to load and as the path of its root entity, so the two
    /// must match. Two frames pass before the root is looked up and turned on.
    /// </summary>
    private void Load(string scene)
    {
        world.Scenes.Load(scene);
        world.RunFrames(2);
        world.Find("/" + scene)!.Get<Scene>()!.TurnOn();
    }

    // Played on its own, the arena streams in the keep and the well beside it without the game's in-game manager,
    // which the scene loader notes once; nothing else may warn.
    private static void AssertNoWarningButTheLoadersNote(LogCapture log) =>
        Assert.DoesNotContain(log.At(LogLevel.Warning), e => e.Message != "Scene loads without an in-game manager are activated by their loader");

    /// <summary>
    /// Instantiating through the template's Player component gives back the Player of the copy, so
    /// callers need no lookup of their own.
    /// </summary>
    private Player Spawn(Vector3 at) =>
        world.Instantiate(world.Resources.Load<Entity>("Templates/Player")!.Get<Player>()!, at, Quaternion.Identity)!;
}
