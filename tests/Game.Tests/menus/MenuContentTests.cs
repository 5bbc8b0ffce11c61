/*
 * Loads worlds on the shipped content and checks the menu's default English texts and font, and
 * one menu button made from its template. Each test makes its own world and lets it go when the
 * method ends.
 */
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class MenuContentTests
{
    [Fact]
    public void The_shipped_english_is_complete_and_names_every_registered_scene()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);

        T.customLanguage = "English";

        Assert.Equal(["English"], T.activeLanguages);
        Assert.Equal("Restart to \n checkpoint", T.RestartToCheckpoint);
        Assert.Equal(SceneIndexRegister.AllNames(), T.currentLanguage.sceneNames);
        // Two counts kept in different places are compared, so a text added to one without the
        // other fails here.
        Assert.Equal(EndCreditsTranslation.Count, T.AllStrings().Length);
        Assert.Equal("Could not load slot $slot. No data was returned.", ErrorMessagesTranslation.CouldNotLoadNoData);
        Assert.Equal(LanguageConfig.config!.defaultFont.font, T.currentMenuFont.font);
    }

    [Fact]
    public void The_shipped_menu_button_flips_in_and_hovers_with_the_menu_clips()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var button = world.Instantiate(world.Resources.Load<Entity>("Templates/MenuButton")!)!.Get<QuorlGUIButton>()!;
        world.RunFrame();

        Assert.Equal("Back", button.textContainer!.Text);
        // The last argument is a number of decimal places, so float error beyond the third does
        // not count.
        Assert.Equal(0.2f, button.GetFlipInAnimLength(), 3);
        Assert.Equal(0.1f, button.OnMouseOver(), 3);
        // The point lies two units to the side and half a unit up, so a hit area covering just the
        // button's origin fails.
        Assert.True(QuorlGUIManager.PointOnButton(button.Entity.Position + new System.Numerics.Vector3(2, 0.5f, 0), button.HitObject));
    }
}
