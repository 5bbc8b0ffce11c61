/*
 * Exercises the social, rating and subscription components in a world whose platform lists the
 * calls it gets instead of reaching a service. Tests add components to entities, run a frame where
 * start-up matters, and judge the result by entity state, preferences, the log and Platform.Calls.
 * GameServicesTests works on single components, with SocialManager as the hub, while
 * GameServicesStartupTests boots the game and counts what arrives in the menu scene.
 */
using System;
using System.Linq;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.Persistence;

public sealed class GameServicesTests : IDisposable
{
    private readonly SaveWorld saves = new();

    public void Dispose() => saves.Dispose();

    /// <summary>
    /// Read through saves on each use, so code after a Restart works with the world that saves
    /// holds at that time.
    /// </summary>
    private World World => saves.World;

    [Fact]
    public void First_hub_persists_and_a_second_destroys_its_own_object_with_the_other_single_holders()
    {
        // Both objects of a pair exist before the frame below runs, so that frame has to settle
        // which one stays.
        var hubs = Two<SocialManager>();
        var arcvale = Two<ArcvaleManager>();
        var google = Two<GoogleSocialManager>();
        var rate = Two<RateBoxBrassholm>();
        var apple = Two<AppleSocialManager>();
        var steam = World.CreateEntity("Lock").Add<SteamLock>();
        World.RunFrame();

        // The Apple pair is left out because it behaves differently: its second object stays alive
        // without being kept across loads, as checked below.
        foreach (var (first, second) in new (Component, Component)[] { hubs, arcvale, google, rate })
        {
            Assert.True(first.Entity.KeepAcrossLoads);
            Assert.False(second.Entity.IsAlive, second.GetType().Name);
        }

        Assert.Same(hubs.First, SocialManager.Instance);
        Assert.Same(apple.First, AppleSocialManager.Instance);
        Assert.True(apple.Second.Entity.IsAlive);
        Assert.False(apple.Second.Entity.KeepAcrossLoads);
        // SteamLock has no rival here, and its entity is still gone after one frame.
        Assert.False(steam.Entity.IsAlive);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Connection_switch_of_1_keeps_the_hub_signed_out_while_online(int stored, bool enabled)
    {
        // Stored before the hub is added, and no frame is run, so the switch must take effect
        // without one.
        World.Preferences.SetInt(SocialManager.ConnectionDisabledKey, stored);
        World.Platform.InternetReachable = true;
        var hub = World.CreateEntity("Hub").Add<SocialManager>();
        hub.authenticated = true;

        Assert.Equal(!enabled, hub.connectionDisabled);
        // Being signed in takes the authenticated flag, a switch other than the stored 1, and a
        // reachable network. Dropping the network alone turns the answer to false.
        Assert.Equal(enabled, hub.GetAuthenticated());
        World.Platform.InternetReachable = false;
        Assert.False(hub.GetAuthenticated());
    }

    [Fact]
    public void Achievement_progress_is_stored_as_documented_keeps_the_greater_progress_and_stays_reported()
    {
        var hub = World.CreateEntity("Hub").Add<SocialManager>();
        hub.SaveAchievement("Wild Grues", 100, false);
        // Compares the exact text, because later runs read this form back; a whole number is
        // written with its decimal, as 100.0.
        Assert.Equal("""{"achievements":[{"key":"Wild Grues","progress":100.0,"reported":false}]}""", World.Preferences.GetString(SocialManager.AchievementsKey));

        // Progress 50, 100, 20 must end at 100, and the reported mark set by the first call must
        // survive two calls that pass false.
        hub.SaveAchievement("King's Grief", 50, true);
        hub.SaveAchievement("King's Grief", 100, false);
        hub.SaveAchievement("King's Grief", 20, false);
        saves.Restart();
        var reread = World.CreateEntity("Hub").Add<SocialManager>();
        // The new hub has to read the stored list before adding to it, or this save would replace
        // the two earlier entries instead of following them.
        reread.SaveAchievement("Failed Ambition", 10, false);
        var list = reread.getAchievementsSaved();

        Assert.Equal(["Wild Grues", "King's Grief", "Failed Ambition"], list.achievements.Select(entry => entry.key));
        Assert.Equal((100.0, true), (list.GetProgress("King's Grief"), list.achievements[1].reported));
        // An unknown name gives 0 and not an error.
        Assert.Equal(0, list.GetProgress("Nobody"));
    }

    /// <summary>
    /// The rows are text that is no JSON, a key of the wrong type, a missing list, and an escape
    /// for half a surrogate pair, which is no valid character.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"achievements":[{"key":3,"progress":1,"reported":false}]}""")]
    [InlineData("""{"other":[]}""")]
    [InlineData("""{"achievements":[{"key":"\ud800","progress":1,"reported":false}]}""")]
    public void Unreadable_progress_preference_keeps_the_list_in_memory_with_a_warning(string stored)
    {
        var hub = World.CreateEntity("Hub").Add<SocialManager>();
        hub.SaveAchievement("Wild Grues", 40, false);
        // Overwrites the preference behind the hub's back, so the 40 can only come from the list
        // in memory.
        World.Preferences.SetString(SocialManager.AchievementsKey, stored);

        Assert.Equal(40, hub.getAchievementsSaved().GetProgress("Wild Grues"));
        Assert.Contains(SocialManager.AchievementsKey, Assert.Single(saves.Log.At(LogLevel.Warning)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Cloud_record_takes_arrays_and_json_and_every_cloud_read_is_empty()
    {
        var hub = World.CreateEntity("Hub").Add<SocialManager>();
        Assert.Equal(string.Empty, hub.ReadCloudSavedSettings());

        // Positions 0 to 5 are slots 1 to 6 and position 6 is the settings text.
        hub.SetSavedGameArray(["a", "b", "c", "d", "e", "f", "s"]);
        // A null entry and the positions past the end leave the record as it was, so slot 2 stays
        // "b" and slots 4 to 6 keep their text. The empty array changes nothing.
        hub.SetSavedGameArray(["A", null, "C"]);
        hub.SetSavedGameArray([]);
        Assert.Equal(["A", "b", "C", "d", "e", "f"], Enumerable.Range(1, 6).Select(slot => hub.CloudRecordSlot(slot)));
        Assert.Equal("s", hub.ReadCloudSavedSettings());

        // Unlike an array, JSON replaces the whole record: slot 2 held "b" and is empty
        // afterwards, and the unknown name is ignored. The next two texts are refused with a
        // warning each, so slot 1 keeps "one".
        hub.SetSavedGame("""{"slot1":"one","settings":"set","extra":1}""");
        hub.SetSavedGame("""{"slot1":5}""");
        hub.SetSavedGame("""{"slot1":"\ud800"}""");
        Assert.Equal(("one", string.Empty, "set"), (hub.CloudRecordSlot(1), hub.CloudRecordSlot(2), hub.ReadCloudSavedSettings()));
        // Slot 1 holds "one" in the record, yet reading the cloud game still gives an empty text:
        // the two do not share a source.
        Assert.All(Enumerable.Range(1, 6), slot => Assert.Equal(string.Empty, hub.ReadCloudSavedGame(slot)));
        Assert.Equal(2, saves.Log.At(LogLevel.Warning).Count);
    }

    [Fact]
    public void Hub_operations_reach_only_the_platform_stand_in_and_the_rating_prompt_is_asked_once()
    {
        var hub = World.CreateEntity("Hub").Add<SocialManager>();
        hub.ReportAchievement("Wild Grues", 100);
        hub.OpenAchievementsUI();
        hub.Connect();
        hub.GPDisconnect();
        hub.WriteCloudSavedGame("text", 2);
        World.CreateEntity("Rate").Add<RateBoxManager>().ShowRateBox();

        // The list follows the order of the calls. A cloud write is recorded by its slot and the
        // length of its text, so "text" in slot 2 appears as 4 characters.
        Assert.Equal(
            ["GameServices.ReportAchievement Wild Grues 100", "GameServices.ShowAchievements", "GameServices.SignIn", "GameServices.SignOut", "GameServices.WriteCloudSave 2 (4 characters)", "ShowRatingPrompt"],
            World.Platform.Calls);
    }

    [Fact]
    public void Hiding_the_game_keeps_the_time_scale_in_force_and_showing_it_restores_that_scale()
    {
        var hub = World.CreateEntity("Hub").Add<SocialManager>();
        // The argument is true when the game is shown and false when it is hidden. Showing it
        // without an earlier hiding must leave the scale at 1.
        hub.OnHideGame(true);
        Assert.Equal(1, World.Clock.TimeScale);

        // A game already stopped at 0 must come back at 0, also after two hidings in a row;
        // restoring a fixed 1 would end that pause.
        World.Clock.TimeScale = 0;
        hub.OnHideGame(false);
        hub.OnHideGame(false);
        hub.OnHideGame(true);
        Assert.Equal(0, World.Clock.TimeScale);

        // From 2, hiding stops the clock at 0 and showing brings back 2.
        World.Clock.TimeScale = 2;
        hub.OnHideGame(false);
        Assert.Equal(0, World.Clock.TimeScale);
        hub.OnHideGame(true);
        Assert.Equal(2, World.Clock.TimeScale);
    }

    [Fact]
    public void Id_tables_hold_the_36_achievements_in_order_with_their_service_keys()
    {
        Assert.Equal(36, SocialManager.OrbIOS.Count);
        Assert.Equal("BarbariansRaiding1", SocialManager.OrbIOS["Raiding Barbarians"]);
        Assert.Equal("StoryAliance25", SocialManager.OrbIOS["King's Grief"]);
        Assert.Equal("QuorlChild36", SocialManager.OrbIOS["Long for a Past"]);
        // Compares the keys in order, so both tables must list the same names in the same
        // sequence.
        Assert.Equal(SocialManager.OrbIOS.Keys, SocialManager.OrbAndroid.Keys);
        // GetFields returns public fields, constants included, so the prefix picks out the
        // achievement ids.
        Assert.Equal(36, typeof(AchievementConstants).GetFields().Count(field => field.Name.StartsWith("achievement_", StringComparison.Ordinal)));
        Assert.NotNull(typeof(AchievementConstants).GetField("achievement_kings_grief"));
        Assert.Equal("Raiding Barbarians", OrbRegister.GetAchievement((int)Orb.BarbariansRaiding));
    }

    [Fact]
    public void Subscription_plug_in_starts_on_its_first_frame_and_raises_its_initialisation_once()
    {
        var plugin = World.CreateEntity("Vesk").Add<VeskPlugin>();
        var heard = 0;
        EventHandler counter = (_, _) => heard++;
        // Adds 100 so that a handler still attached after its removal could not be mistaken for a
        // second raising of the event.
        EventHandler removed = (_, _) => heard += 100;
        plugin.Initialized += counter;
        plugin.Initialized += removed;
        plugin.Initialized -= removed;
        World.RunFrame();

        plugin.Init("u");
        VeskPlugin.Exit();

        // One count covers both the frame and the Init call, so the event is raised once over the
        // two.
        Assert.Equal(("u", true, 1), (plugin.userId, plugin.initialized, heard));
        Assert.Equal(["CallHostingPage vesk.start", "CallHostingPage vesk.exit"], World.Platform.Calls);
    }

    private (T First, T Second) Two<T>()
        where T : Component, new()
    {
        var first = World.CreateEntity(typeof(T).Name + " 1").Add<T>();
        var second = World.CreateEntity(typeof(T).Name + " 2").Add<T>();
        return ((T)first, (T)second);
    }
}

public sealed class GameServicesStartupTests
{
    [Fact]
    public void Start_up_scene_hooks_reach_the_menu_scene_once_each()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        GameStartup.Boot(world);
        // Gives the start-up at most 300 frames to reach the menu; the extra frame lets objects
        // that arrive with the scene run once before they are counted.
        world.RunFramesUntil(() => world.Scenes.ActiveScene.Name == ConsoleFirstLoader.MenuScene, 300);
        world.RunFrame();

        Assert.Single(All<SocialManager>(world));
        Assert.Single(All<RateBoxBrassholm>(world));
        Assert.Single(All<ArcvaleManager>(world));
        Assert.Single(All<VeskPlugin>(world));
        Assert.Single(world.Platform.Calls, call => call == "CallHostingPage vesk.start");
        Assert.Empty(log.At(LogLevel.Warning));
    }

    private static System.Collections.Generic.List<T> All<T>(World world)
        where T : Component
    {
        var found = new System.Collections.Generic.List<T>();
        world.FindAllOfType(found);
        return found;
    }
}
