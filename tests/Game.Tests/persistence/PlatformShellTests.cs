/*
 * Exercises the save and sign-in shells of several consoles, the background save writer and the
 * start of haptics. Tests in the first class share a SaveWorld, a headless world with a temporary
 * data folder. They add components or call the static save classes, run frames where the effect
 * needs one, and then read state, files and the log. A warning or error that a test provokes on
 * purpose is announced to the SaveWorld before the call that causes it. The haptics test boots a
 * world of its own and runs it as far as the menu.
 */
using System;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Menus;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.Persistence;

public sealed class PlatformShellTests : IDisposable
{
    private readonly SaveWorld saves = new();

    /// <summary>
    /// WiiUThreadSave keeps static state that outlives the world, so the writer is stopped and
    /// saving allowed again for the next test. This comes first because disposing the SaveWorld
    /// deletes the folder the writer writes to.
    /// </summary>
    public void Dispose()
    {
        WiiUThreadSave.StopSaveSystem();
        WiiUThreadSave.savingPossible = true;
        saves.Dispose();
    }

    private World World => saves.World;

    [Fact]
    public void Lock_holders_remove_their_objects_and_the_console_services_answer_false()
    {
        var locks = new Component[]
        {
            World.CreateEntity("A").Add<PS3EventManager>(), World.CreateEntity("B").Add<PS4SaveLock>(),
            World.CreateEntity("C").Add<PSVitaSaveLock>(), World.CreateEntity("D").Add<NPToolkitWrapperLock>(),
        };
        var intro = World.CreateEntity("Intro").Add<PS3Intro>();
        World.RunFrame();

        Assert.All(locks, holder => Assert.False(holder.Entity.IsAlive));
        // The calls are joined with ||, so a single true answer fails the assertion, though the
        // failure does not tell which service gave it.
        Assert.False(PS4Save.Featured() || PS4Save.Init() || PSVitaSave.Init() || NPToolkitWrapper.Init() || World.CreateEntity("X").Add<XboxSaveSystem>().StorageReady());
        World.Input.Feed.KeyDown('k');
        World.RunFrame();
        Assert.True(intro.ended);
    }

    [Fact]
    public void Background_writer_writes_each_new_text_once_and_the_newest_wins()
    {
        // With saving not possible the text is not queued, so the Attempt that follows finds
        // nothing to write and returns false.
        WiiUThreadSave.savingPossible = false;
        WiiUThreadSave.SaveToDisk("WiiUSave.txt", "ignored");
        Assert.False(WiiUThreadSave.Attempt());

        WiiUThreadSave.savingPossible = true;
        WiiUThreadSave.StopSaveSystem();
        WiiUThreadSave.SaveToDisk("WiiUSave.txt", "first");
        WiiUThreadSave.StopSaveSystem();
        WiiUThreadSave.SaveToDisk("WiiUSave.txt", "second");
        WiiUThreadSave.StopSaveSystem();
        // The result is not checked, as only the outcome matters: the file holds the newest text,
        // and the next Attempt returns false because that text is already written.
        WiiUThreadSave.Attempt();
        Assert.Equal("second", saves.Read("WiiUSave.txt"));
        Assert.False(WiiUThreadSave.Attempt());

        WiiUThreadSave.SaveToDiskImmediate("WiiUSave.txt", "now");
        Assert.False(WiiUThreadSave.threadRunning);
        Assert.Equal("now", saves.Read("WiiUSave.txt"));

        // A name that climbs out of the data folder must end in a logged error that quotes the
        // name.
        saves.Expect("\"../outside.txt\" refused");
        WiiUThreadSave.SaveToDisk("../outside.txt", "nope");
        Assert.Contains(saves.Log.At(LogLevel.Error), entry => entry.Message.Contains("../outside.txt", StringComparison.Ordinal));
    }

    [Fact]
    public void Sign_in_screen_knows_its_user_and_a_sign_out_in_a_game_returns_to_the_menu()
    {
        Assert.False(XboxLoginScreen.HasUser());
        var screen = World.CreateEntity("Login").Add<XboxLoginScreen>();
        Assert.False(XboxLoginScreen.HasUser());
        // Id 0 is a real user and not a mark for nobody, even though an error about it is logged.
        screen.currentUserId = 0;
        Assert.True(XboxLoginScreen.HasUser());
        Assert.Contains(saves.Log.At(LogLevel.Error), entry => entry.Message == "WARNING, USER ID WAS 0");

        var loader = World.CreateEntity("Menu").Add<MenuPrefabLoader>();
        // The flag and the time scale start away from their expected end values, so the assertions
        // below prove that the sign-out reset them.
        loader.inGame = true;
        World.Clock.TimeScale = 0.5;
        saves.Expect("USER SIGNED OUT 0");
        screen.UserSignOut(0);
        World.RunFrame();

        Assert.Equal(-1, screen.currentUserId);
        Assert.Equal(1, World.Clock.TimeScale);
        Assert.False(loader.inGame);
        Assert.Equal(ConsoleFirstLoader.MenuScene, World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Sign_out_on_the_menu_forces_a_user_change_and_a_lost_controller_there_reloads_the_menu()
    {
        var screen = World.CreateEntity("Login").Add<XboxLoginScreen>();
        var menu = World.CreateEntity("Main").Add<QuorlGUIManager>();
        menu.openAutomatically = false;
        saves.Expect("START WAS CALLED!");
        saves.Expect("OPEN MENU ON ITS WAY");
        screen.currentUserId = 4;
        screen.UserSignOut(4);
        Assert.True(menu.forceChangeUser);

        // While this flag is set, a lost controller is only logged; the same call with the flag
        // cleared loads the menu scene.
        screen.blockedByUserScreen = true;
        screen.OnControllerStateChange(0, false);
        Assert.Contains(saves.Log.Entries, entry => entry.Message == "Lost controller, but blockedbyuserscreen was true");

        screen.blockedByUserScreen = false;
        saves.Expect("Controller 0 disconnected");
        screen.OnControllerStateChange(0, false);
        World.RunFrame();
        Assert.Equal(ConsoleFirstLoader.MenuScene, World.Scenes.ActiveScene.Name);
    }
}

public sealed class HapticsStartupTests
{
    [Fact]
    public void Start_up_road_keeps_one_hub_and_one_driver_with_haptics_off()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        GameStartup.Boot(world);
        world.RunFramesUntil(() => world.Scenes.ActiveScene.Name == ConsoleFirstLoader.MenuScene, 300);
        world.RunFrame();

        var hubs = new System.Collections.Generic.List<HapticsBrassholm>();
        var drivers = new System.Collections.Generic.List<HapticsManager>();
        world.FindAllOfType(hubs);
        world.FindAllOfType(drivers);
        // Assert.Single fails on none as well as on two, and hands back the one hub whose haptics
        // must be off.
        Assert.False(Assert.Single(hubs).GetHapticEnabled());
        Assert.Single(drivers);
        Assert.Empty(log.At(LogLevel.Warning));
    }
}
