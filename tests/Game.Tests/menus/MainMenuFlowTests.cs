/*
 * Follows the main menu from its slot screen into a game: new games with and without a time
 * choice, loads that succeed or fail, and the removal of the menu afterwards. Further tests cover
 * the trace levels, the choice of player clips and the challenge times. Menu builds the shared
 * fixture, Saved prepares a slot, and the tests call the manager's handlers directly, then run
 * frames until the input unlocks or the menu is gone. Saves are read back through SavedGame, which
 * is static, as are the title trigger and the scene list.
 */
using System;
using System.Linq;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class MainMenuFlowTests
{
    // A main menu with the fixture's entries, slots 1 and 2, the overwrite question and a time choice of 3.
    private static MenuFixture Menu(bool content = true)
    {
        var menu = new MenuFixture(content: content, more: Entries);

        // The title screen sits in a scene of its own, which a load removes.
        menu.World.CreateEntity("Title").Add<IntroMenuTrigger>().instaStop = true;
        return menu;
    }

    private static void Entries(EntityBuilder e)
    {
        MenuFixture.Button(e, "Slot1", 0, 0, new Vector2(8, 2), b => Slot(b, 1));
        MenuFixture.Button(e, "Slot2", 0, 1, new Vector2(8, 0), b => Slot(b, 2));
        MenuFixture.Button(e, "Yes", 0, 1, new Vector2(12, 0), b =>
        {
            b.belongsToSet = MenuSet.OverWrite;
            b.function = ButtonFunction.OverWrite;
        });
        MenuFixture.Button(e, "Times3", 0, 0, new Vector2(16, 0), b =>
        {
            b.belongsToSet = MenuSet.TimeChooseSet;
            b.function = ButtonFunction.NewGameWithTimeMultiplier;
            b.timeMultiplier = 3;
        });
    }

    private static void Slot(CountingButton button, int slot)
    {
        button.belongsToSet = MenuSet.SlotSet;
        button.function = ButtonFunction.SlotButton;
        button.slotNumber = slot;
    }

    /// <summary>
    /// NewGame has to come first: SaveCheckpoint takes no slot and writes to the game NewGame has
    /// just made current.
    /// </summary>
    private static void Saved(int slot, int checkpoint)
    {
        SavedGame.NewGame(slot, 1);
        SavedGame.SaveCheckpoint("101Home", checkpoint);
    }

    [Fact]
    public void A_new_game_in_an_empty_slot_skips_the_time_screen_starts_the_opening_and_removes_the_menu()
    {
        using var menu = Menu();
        menu.RunUntilUnlocked();
        // Created before the game starts, so that the start can switch it to running; both of its
        // flags are checked at the end.
        var loader = menu.World.CreateEntity("Loader").Add<MenuPrefabLoader>();
        menu.Manager.NewGame(null!);
        menu.RunUntilUnlocked();

        // Kept in a local because the static reference belongs to a title that goes away while the
        // game starts.
        var trigger = IntroMenuTrigger.trigger!;
        menu.Manager.SlotButton(menu["Slot1"]);

        // The opening waits for the title to be faded out.
        menu.Test.RunFrames(25);
        Assert.False(trigger.hasStopped);
        menu.World.RunFramesUntil(() => !menu.Manager.menuSceneParent.Exists(), 120, "the menu removed");

        // Slot 1 was empty, so the game begins at once with a multiplier of 1 and the time screen
        // is never asked.
        SavedGame.Load(state => Assert.Equal(1, state.timeMultiplier));
        Assert.True(trigger.hasStopped);
        Assert.True(loader.countGameTime);
        Assert.True(loader.inGame);
    }

    [Fact]
    public void A_time_button_gives_its_multiplier_and_delete_mode_leads_every_slot_to_the_question()
    {
        using var menu = Menu();
        menu.RunUntilUnlocked();
        menu.Manager.deleteMode = true;
        // Starts at 0 so that the 2 checked below can only come from pressing the slot.
        menu.Manager.chosenButtonNumber = 0;
        menu.Manager.activeButtonSet = MenuSet.SlotSet;
        // Slot 2 holds no game, which would normally start one; delete mode has to win over that.
        menu.Manager.SlotButton(menu["Slot2"]);

        Assert.Equal(MenuSet.OverWrite, menu.Manager.activeButtonSet);
        Assert.Equal(2, menu.Manager.chosenButtonNumber);

        // Uses the slot number remembered from the press above, and the button's multiplier of 3
        // ends up in the save.
        menu.Manager.NewGameWithTimeMultiplier(menu["Times3"]);
        SavedGame.Load(state => Assert.Equal(3, state.timeMultiplier));
    }

    /// <summary>
    /// Saved checkpoint, expected checkpoint, and whether the shipped home scene is used. The small
    /// home has three checkpoints, 0 to 2, so a saved 5 is out of range and the player is placed on
    /// checkpoint 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(5, 0, false)]
    [InlineData(1, 1, true)]
    public void A_load_fades_loads_the_saved_scene_and_stands_the_player_on_its_checkpoint(int saved, int placed, bool shippedHome)
    {
        using var menu = Menu();
        if (!shippedHome)
        {
            // Must be registered before the load asks for the scene, since it takes the place of
            // the shipped one under the same name.
            HomeWithoutPlayer(menu.Test);
        }

        Saved(1, saved);
        menu.RunUntilUnlocked();
        menu.Manager.LoadGame(null!);
        menu.RunUntilUnlocked();
        menu.Manager.PopulateSlotButtons();
        Assert.True(menu["Slot1"].validSaveSlot);
        Assert.Equal("Home", menu["Slot1"].textContainer!.Text);
        Assert.Equal("Empty", menu["Slot2"].textContainer!.Text);

        menu.Manager.SlotButton(menu["Slot1"]);
        // The manager sets this flag once the player stands in the scene but before the menu is
        // gone, so the scene can be examined here and the removal is waited for separately below.
        menu.World.RunFramesUntil(() => menu.Manager.willDestroySelf, 300, "the player placed");

        var home = Scene.allScenes.First(s => s.Entity.Name == "101Home");
        var checkpoint = home.checkpoints[placed];
        var players = new System.Collections.Generic.List<Player>();
        menu.World.FindAllOfType(players);
        // Comparing X is enough to tell the checkpoints apart: in the small home they stand at 0,
        // 5.4 and 10.8.
        Assert.Contains(players, p => MathF.Abs(p.Entity.Position.X - checkpoint.Entity.Position.X) < 0.01f);

        // The shipped home brings its own player; the load keeps that one rather than making a second.
        Assert.Single(players);
        Assert.Equal(shippedHome, menu.Test.Messages(LogLevel.Info).Any(m => m.Contains("holds its player", System.StringComparison.Ordinal)));
        menu.World.RunFramesUntil(() => !menu.Manager.menuSceneParent.Exists(), 300, "the menu removed");
    }

    // The home scene as three checkpoint boxes and nothing else, so the load places the only player.
    private static void HomeWithoutPlayer(TestWorld test) => test.Scenes.Register("101Home", static scene =>
    {
        var checkpoints = new Checkpoint[3];
        var root = scene.Root;
        for (var i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its rounds, so a lambda that ran after the loop
            // would see i as 3. The copy gives each checkpoint its own index.
            var index = i;
            root.Child("Checkpoint" + i, c => c.At(index * 5.4f, -0.95f).Layer(11)
                .Add<BoxShape>(b =>
                {
                    b.size = new Vector2(1.2f, 3);
                    b.trigger = true;
                })
                .Add<Checkpoint>(k => checkpoints[index] = k));
        }

        root.Add<Scene>(s => s.checkpoints = checkpoints);
    });

    [Fact]
    public void The_menu_progress_traces_are_development_traces_which_a_world_writes_by_default_only_in_development_builds()
    {
        using var menu = Menu();
        menu.RunUntilUnlocked();

        // The default follows the build kind, so the expected value is taken from the platform and
        // the test holds in both kinds of build.
        Assert.Equal(menu.World.Platform.IsDevelopmentBuild, new WorldOptions().DebugLog);
        Assert.Contains(menu.Test.Messages(LogLevel.Debug), m => m.StartsWith("WILL SHOW BUTTON SET", System.StringComparison.Ordinal));
        Assert.DoesNotContain(menu.Errors(), m => m.Contains("BUTTON SET", System.StringComparison.Ordinal) || m.Contains("START WAS CALLED", System.StringComparison.Ordinal));
    }

    [Fact]
    public void A_load_whose_scene_cannot_load_ends_on_the_slot_screen_with_one_error_and_the_slot_unchanged()
    {
        using var menu = Menu();
        Saved(1, 0);
        menu.Test.Expect("Missing");
        menu.RunUntilUnlocked();
        // Sets by hand what choosing a slot would leave behind: the lock, the slot number and the
        // scene name. The manager needs them to name the slot in its error and to unlock again.
        menu.Manager.LockInput();
        menu.Manager.chosenButtonNumber = 1;
        menu.Manager.sceneToLoad = "Missing";

        // The manager watches this operation frame by frame, so handing it over is all that starts
        // the wait for the load.
        menu.Manager.loadingOp = menu.World.Scenes.LoadAsync("Missing", SceneLoadMode.Additive);
        menu.RunUntilUnlocked();

        Assert.Equal(MenuSet.SlotSet, menu.Manager.activeButtonSet);
        Assert.Contains("Could not load slot 1: its scene Missing could not be loaded", menu.Errors());
        // The slot is read by its number, and its checkpoint must still be the 0 saved at the
        // start.
        SavedGame.LoadPassively(1, state => Assert.Equal(0, state.checkpointIndex));
    }

    /// <summary>
    /// Each row adds equipment to show what outranks what; the fourth has the staff without suit or
    /// blink. Only suit and staff come with rim clips.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, "glove", false)]
    [InlineData(true, true, false, false, "boots", false)]
    [InlineData(true, true, true, false, "suit", true)]
    [InlineData(true, false, false, true, "staff", true)]
    [InlineData(false, false, false, false, "none", false)]
    public void The_player_clips_follow_staff_over_suit_over_blink_over_glove(bool glove, bool blink, bool suit, bool staff, string clips, bool rims)
    {
        var config = new PlayerAnimationsConfig();
        // Attributes take only constants, so the rows name a list and this table finds it. The
        // check is for the same list object, because lists with equal contents would not tell the
        // choices apart.
        var lists = new System.Collections.Generic.Dictionary<string, System.Collections.Generic.List<SpriteClip>>
        {
            ["none"] = config.noEquipmentAnimations,
            ["glove"] = config.gloveEquippedAnimations,
            ["boots"] = config.bootsEquippedAnimations,
            ["suit"] = config.suitEquippedAnimations,
            ["staff"] = config.staffEquippedAnimations,
        };

        var (character, rimClips) = QuorlGUIManager.ClipsFor(config, glove, blink, suit, staff);

        Assert.Same(lists[clips], character);
        Assert.Equal(rims, rimClips == config.suitRimAnimations || rimClips == config.staffRimAnimations);
    }

    [Fact]
    public void Challenge_times_show_a_dash_for_zero_that_still_counts_and_the_total_waits_for_every_listed_level_only()
    {
        using var menu = new MenuFixture(content: true, more: e =>
        {
            // Levels 0 and 4 are the only ones with a button, so the total has to wait for these
            // two and ignore the rest.
            foreach (var n in new[] { 0, 4 })
            {
                e.Child("Level" + n, l => l.Add<QuorlGUIChallengeLevelButton>(b =>
                {
                    b.belongsToSet = MenuSet.ChallengeLevels;
                    b.challengeButtonNumber = n;
                    b.levelTimeText = b.Entity.Add<TextDrawable>();
                }));
            }

            e.Child("Total", t => t.Add<QuorlGUIChallengeLevelTotalTimePlate>(p =>
            {
                p.belongsToSet = MenuSet.ChallengeLevels;
                p.levelTimeText = p.Entity.Add<TextDrawable>();
            }));
        });
        menu.Errors();
        var level0 = menu.World.Find("/Menu/Elements/Level0")!.Get<QuorlGUIChallengeLevelButton>()!;
        var total = menu.World.Find("/Menu/Elements/Total")!.Get<QuorlGUIChallengeLevelTotalTimePlate>()!;

        // The entries no listed level uses stay empty, as in the shipped store.
        OvecForLevelTimes.NewLevelTime(0, 0);
        // Level 0 has a time of zero but level 4 has none yet, so the total stays a dash.
        menu.Manager.PopulateChallengeButtons();
        Assert.Equal("  -  ", total.levelTimeText!.Text);

        // Both listed levels now have a time: 0 plus 75.5 seconds gives 1:15.5. Level 0 still
        // shows its dash, although its zero was counted.
        OvecForLevelTimes.NewLevelTime(4, 75.5f);
        menu.Manager.PopulateChallengeButtons();
        Assert.Equal("  -  ", level0.levelTimeText!.Text);
        Assert.Equal("1:15.5", total.levelTimeText.Text);

        // A negative time counts as no time, so the total goes back to the dash.
        OvecForLevelTimes.NewLevelTime(4, -1);
        menu.Manager.PopulateChallengeButtons();
        Assert.Equal("  -  ", total.levelTimeText.Text);
    }
}
