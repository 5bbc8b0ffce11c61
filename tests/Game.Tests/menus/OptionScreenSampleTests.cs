/*
 * Plays through the shipped options and audio screens in two worlds that share one data folder, to
 * show that a volume changed in the first is still there after a restart. The first world is
 * driven by keys and the second by clicks, so both ways of input go through the same screens.
 * OpenAudio holds the path common to both and ends when the audio set is shown. The temporary
 * folder must outlive both worlds.
 */
using System.IO;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Menus;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class OptionScreenSampleTests
{
    private static readonly string[] MenuTraces = ["START WAS CALLED!", "OPEN MENU ON ITS WAY", "SHOW BUTTON SET WILL CALL NOW", "WILL SHOW BUTTON SET"];

    /// <summary>
    /// Reads the text the button currently displays, not the setting behind it. A missing element
    /// ends in a null reference, which fails the test.
    /// </summary>
    private static string Label(World world, string element) =>
        world.Find("/MainMenu/Elements/" + element)!.Get<QuorlGUIButton>()!.textContainer!.Text;

    // From the main entries to Options, then its first entry, Audio: by keys down and Return, or by clicks.
    private static QuorlGUIManager OpenAudio(World world, bool pointer)
    {
        GameWorld.Shown(world, MenuSet.MainSet);
        if (pointer)
        {
            GameWorld.Click(world, "Options");
        }
        else
        {
            GameWorld.Press(world, KeyCodes.DownArrow);
            GameWorld.Press(world, KeyCodes.DownArrow);
            GameWorld.Press(world, KeyCodes.DownArrow);
            GameWorld.Press(world, KeyCodes.Return);
        }

        Assert.Equal("Floating pad:Yes", Label(world, "OptionsPad"));
        Assert.Equal("English only", Label(world, "OptionsLanguage"));
        GameWorld.Shown(world, MenuSet.OptionSet);
        if (pointer)
        {
            GameWorld.Click(world, "OptionsAudio");
        }
        else
        {
            // No arrow key is needed, because the options open with their first entry, Audio,
            // selected.
            GameWorld.Press(world, KeyCodes.Return);
        }

        return GameWorld.Shown(world, MenuSet.AudioSet);
    }

    [Fact]
    public void The_shipped_audio_screen_steps_the_master_volume_by_keyboard_and_after_a_restart_shows_it_to_the_pointer()
    {
        var data = Directory.CreateTempSubdirectory("brassholm-options-");
        using var cleanup = new TempFolder(data);
        var log = new LogCapture();
        // The block disposes the first world before the second one boots, so nothing but the data
        // folder is passed on in the world options.
        using (var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName }, MenuTraces))
        {
            GameStartup.Boot(world);
            var menu = OpenAudio(world, pointer: false);
            Assert.Equal("Master:100", Label(world, "AudioMaster"));
            GameWorld.Press(world, KeyCodes.Return);
            world.RunFramesUntil(() => menu.inSelectionBox, 60, "the master volume box open");
            // Lets the open box see Return released before further keys arrive.
            world.RunFrame();

            GameWorld.Press(world, KeyCodes.LeftArrow);
            // One step is five: 100 becomes 95.
            Assert.Equal("Master:95", Label(world, "AudioMaster"));
            GameWorld.Press(world, KeyCodes.Return);
            GameWorld.Shown(world, MenuSet.AudioSet);
            GameWorld.Press(world, KeyCodes.Escape);
            GameWorld.Shown(world, MenuSet.OptionSet);
            GameWorld.Press(world, KeyCodes.Escape);
            GameWorld.Shown(world, MenuSet.MainSet);
        }

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
        var restarted = new LogCapture();
        using var again = TestWorld.Checked(new WorldOptions { Capture = restarted, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName }, MenuTraces);
        GameStartup.Boot(again);
        var reopened = OpenAudio(again, pointer: true);

        Assert.Equal("Master:95", Label(again, "AudioMaster"));
        // Compares the loaded setting as well as the label, so a label that merely looks right is
        // not enough.
        SettingsConfig.Load(state => Assert.Equal(95, state.volume));
        GameWorld.Click(again, "AudioBack");
        GameWorld.Shown(again, MenuSet.OptionSet);
        GameWorld.Click(again, "OptionsBack");
        GameWorld.Shown(again, MenuSet.MainSet);
    }
}
