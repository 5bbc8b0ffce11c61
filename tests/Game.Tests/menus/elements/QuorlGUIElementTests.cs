/*
 * Checks the menu's GUI elements: blocking and hover, the press animation, the column layout and
 * the text of a challenge time. Most tests take named elements from a MenuFixture and set their
 * fields directly, while the layout formula is tested through the static LayoutX, without a world.
 * Listeners such as the shade must react as soon as a property is set, since no frame runs in
 * between.
 */
using Brassholm.Engine;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class QuorlGUIElementTests
{
    [Fact]
    public void A_blocked_element_ignores_hover_and_shows_the_shade_and_a_standard_keybind_stays_selectable()
    {
        using var menu = new MenuFixture(more: e => e.Child("Shade", s => s.Add<QuorlGUIBlockShade>()));
        var shade = menu.World.Find("/Menu/Elements/Shade")!.Get<QuorlGUIBlockShade>()!;
        var a = menu["A"];
        a.listeners = [shade];

        a.isBlocked = true;
        Assert.Equal(0, a.OnMouseOver());
        Assert.Equal(0, a.OnMouseOverEnd(false));
        Assert.True(shade.Entity.ActiveSelf);
        // The lookup by index skips a blocked element, so navigation cannot land on it; the
        // keybind case below shows the same shade but is still found.
        Assert.Null(menu.Manager.GetElementWithIndex(0, 0));

        a.isBlocked = false;
        Assert.False(shade.Entity.ActiveSelf);
        a.isStandardKeybind = true;
        Assert.True(shade.Entity.ActiveSelf);
        Assert.Same(a, menu.Manager.GetElementWithIndex(0, 0));
    }

    [Fact]
    public void A_press_on_an_element_that_keeps_its_hover_plays_the_change_and_returns_minus_one()
    {
        using var menu = new MenuFixture();
        var a = menu["A"];
        a.mouseOverEndOnClick = false;

        // Minus one marks that no hover-end animation was played; a normal end returns that
        // animation's length, as B shows.
        Assert.Equal(-1, a.OnMouseOverEnd(true));
        Assert.Equal("button_change", a.ourAnims!.currState!.Name);
        Assert.Equal(MenuFixture.HoverLength, menu["B"].OnMouseOverEnd(false), 3);
    }

    /// <summary>
    /// The limit itself counts as narrow: 1400 by 1000 is exactly 1.4 and gives 934, while one
    /// pixel more gives 855. Results are whole pixels, so the middle of 1921 is 960, not 960.5.
    /// </summary>
    [Theory]
    [InlineData(Position.LeftMiddle, 1400, 1000, 934)]
    [InlineData(Position.LeftMiddle, 1401, 1000, 855)]
    [InlineData(Position.RightMiddle, 1400, 1000, 466)]
    [InlineData(Position.RightMiddle, 1920, 1080, 747)]
    [InlineData(Position.Left, 1920, 1080, 1280)]
    [InlineData(Position.Middle, 1921, 1080, 960)]
    public void Middle_columns_move_inwards_only_above_an_aspect_of_one_point_four(Position position, int w, int h, float x) =>
        Assert.Equal(x, QuorlGUIButton.LayoutX(position, w, h));

    [Fact]
    public void A_laid_out_button_takes_the_x_of_its_column_through_the_menu_camera()
    {
        using var menu = new MenuFixture();
        var a = menu["A"];
        a.autoLayout = true;
        a.layoutPosition = Position.Middle;
        // The layout is set through plain fields, and the frame gives the element a chance to
        // place itself.
        menu.World.RunFrame();

        Assert.Equal(0, a.Entity.Position.X, 3);
        Assert.Equal(2, a.Entity.Position.Y, 3);
    }

    /// <summary>
    /// 75.5 seconds is one minute and 15.5, and 59 keeps a leading zero minute. Zero and negative
    /// values both count as no time.
    /// </summary>
    [Theory]
    [InlineData(0f, "  -  ")]
    [InlineData(-3f, "  -  ")]
    [InlineData(75.5f, "1:15.5")]
    [InlineData(59f, "0:59")]
    public void A_challenge_time_shows_minutes_and_seconds_and_a_dash_without_a_time(float seconds, string shown)
    {
        using var world = new TestWorld();
        world.Expect("Resource Standard/SoundConfig: not found");
        var button = world.World.CreateEntity("Level").Add<QuorlGUIChallengeLevelButton>();
        button.levelTimeText = button.Entity.Add<TextDrawable>();

        button.UpdateLevelTime(seconds);

        Assert.Equal(shown, button.levelTimeText.Text);
    }
}
