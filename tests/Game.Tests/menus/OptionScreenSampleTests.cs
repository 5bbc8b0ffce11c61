using System.IO;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests;

public sealed class OptionScreenSampleTests
{
    private static readonly string[] MenuTraces = ["START WAS CALLED!", "OPEN MENU ON ITS WAY", "SHOW BUTTON SET WILL CALL NOW", "WILL SHOW BUTTON SET"];

    // Runs until the shipped main menu shows the set and takes input, and one frame more so a held key counts again.
    private static QuorlGUIManager Shown(World world, MenuSet set)
    {
        QuorlGUIManager? menu = null;
        world.RunFramesUntil(() => (menu = world.Find(GameWorld.MainMenuManager)?.Get<QuorlGUIManager>()) is { allInputLocked: false } m && m.activeButtonSet == set, 300, "the main menu's " + set);
        world.RunFrame();
        return menu!;
    }

    private static void Press(World world, int code)
    {
        world.Input.Feed.KeyDown(code);
        world.RunFrame();
        world.Input.Feed.KeyUp(code);
        world.RunFrame();
    }

    private static string Label(World world, string element) =>
        world.Find("/MainMenu/Elements/" + element)!.Get<QuorlGUIButton>()!.textContainer!.Text;

    private static void Click(World world, QuorlGUIManager menu, string element)
    {
        var at = menu.menuCamera!.WorldToScreen(world.Find("/MainMenu/Elements/" + element)!.Position);
        world.Input.Feed.MouseMove(at.X, at.Y);
        world.RunFrame();
        world.Input.Feed.MouseButton(0, true);
        world.RunFrame();
        world.Input.Feed.MouseButton(0, false);
        world.RunFrame();
    }

    // From the main entries to Options, then its first entry, Audio: by keys down and Return, or by clicks.
    private static QuorlGUIManager OpenAudio(World world, bool pointer)
    {
        var menu = Shown(world, MenuSet.MainSet);
        if (pointer)
        {
            Click(world, menu, "Options");
        }
        else
        {
            Press(world, KeyCodes.DownArrow);
            Press(world, KeyCodes.DownArrow);
            Press(world, KeyCodes.DownArrow);
            Press(world, KeyCodes.Return);
        }

        Assert.Equal("Floating pad:Yes", Label(world, "OptionsPad"));
        Shown(world, MenuSet.OptionSet);
        if (pointer)
        {
            Click(world, menu, "OptionsAudio");
        }
        else
        {
            Press(world, KeyCodes.Return);
        }

        return Shown(world, MenuSet.AudioSet);
    }

    [Fact]
    public void The_shipped_audio_screen_steps_the_master_volume_by_keyboard_and_after_a_restart_shows_it_to_the_pointer()
    {
        var data = Directory.CreateTempSubdirectory("brassholm-options-");
        using var cleanup = new TempFolder(data);
        var log = new LogCapture();
        using (var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName }, MenuTraces))
        {
            GameStartup.Boot(world);
            var menu = OpenAudio(world, pointer: false);
            Assert.Equal("Master:100", Label(world, "AudioMaster"));
            Press(world, KeyCodes.Return);
            world.RunFramesUntil(() => menu.inSelectionBox, 60, "the master volume box open");
            world.RunFrame();

            Press(world, KeyCodes.LeftArrow);
            Assert.Equal("Master:95", Label(world, "AudioMaster"));
            Press(world, KeyCodes.Return);
            Shown(world, MenuSet.AudioSet);
            Press(world, KeyCodes.Escape);
            Shown(world, MenuSet.OptionSet);
            Press(world, KeyCodes.Escape);
            Shown(world, MenuSet.MainSet);
        }

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
        var restarted = new LogCapture();
        using var again = TestWorld.Checked(new WorldOptions { Capture = restarted, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName }, MenuTraces);
        GameStartup.Boot(again);
        var reopened = OpenAudio(again, pointer: true);

        Assert.Equal("Master:95", Label(again, "AudioMaster"));
        SettingsConfig.Load(state => Assert.Equal(95, state.volume));
        Click(again, reopened, "AudioBack");
        Shown(again, MenuSet.OptionSet);
        Click(again, reopened, "OptionsBack");
        Shown(again, MenuSet.MainSet);
    }
}
