using Brassholm.Engine;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests;

public sealed class PopupTests
{
    private static (TestWorld Test, Popup Popup, PopupElement Picture) Popup(bool gamepad = false)
    {
        var test = new TestWorld();
        test.Expect("Resource Standard/GameConfig: not found");
        if (gamepad)
        {
            test.World.Input.Feed.PadConnected(1, "Pad");
            test.World.RunFrame();
        }

        var gamepadPicture = new Material("Pad");
        var keysPicture = new Material("Keys");
        var picture = test.World.CreateEntity("Picture");
        var sprite = picture.Add<SpriteDrawable>();
        sprite.Color = new ColorRgba(1, 1, 1, 0.8f);
        var element = picture.AddDetached(keysPicture, gamepadPicture);
        var popup = Menus.Popup.popup!;
        popup.glovePopup = element;
        popup.wasdPopup = element;
        popup.gloveKeysPopup = element;
        return (test, popup, element);
    }

    [Fact]
    public void A_time_popup_fades_in_and_out_at_half_alpha_per_second_on_game_time_and_stands_still_while_paused()
    {
        var (test, popup, picture) = Popup();
        using var world = test;
        Menus.Popup.FlashGlove(PopupTest.Time);
        test.RunFrames(60);
        Assert.Equal(0.5f, picture.currentAlpha, 1);

        test.World.Clock.TimeScale = 0;
        test.RunFrames(60);
        Assert.Equal(0.5f, picture.currentAlpha, 1);
        test.World.Clock.TimeScale = 1;
        test.RunFrames(200);
        Assert.Equal(0.8f, picture.maxAlpha, 3);
        Assert.True(picture.fadeOut);
        test.RunFrames(120);
        Assert.False(picture.fadeOut);
        Assert.True(picture.currentAlpha <= 0.0001f);
        _ = popup;
    }

    [Fact]
    public void A_charge_keys_popup_stays_until_both_charges_were_held_and_a_move_keys_popup_shown_while_moving_ends_at_once()
    {
        var (test, _, picture) = Popup();
        using var world = test;
        Menus.Popup.FlashGloveKeys(PopupTest.ChargeKeys);
        test.World.Input.Feed.KeyDown(KeyCodes.RightArrow);
        test.RunFrames(30);
        Assert.False(picture.fadeOut);
        test.World.Input.Feed.KeyUp(KeyCodes.RightArrow);
        test.World.Input.Feed.KeyDown(KeyCodes.LeftArrow);
        test.RunFrames(2);
        Assert.True(picture.fadeOut);

        test.World.Input.Feed.KeyDown('d');
        test.RunFrames(1);
        Menus.Popup.FlashWasd(PopupTest.MoveKeys);
        picture.fadeOut = false;
        test.RunFrames(2);
        Assert.True(picture.fadeOut);
    }

    [Theory]
    [InlineData(false, "Keys")]
    [InlineData(true, "Pad")]
    public void The_picture_is_chosen_for_the_controller_when_the_element_is_made(bool gamepad, string shown)
    {
        var (test, _, picture) = Popup(gamepad);
        using var world = test;

        Assert.Equal(shown, ((Material)picture.texture!).Name);
    }
}

internal static class PopupPictures
{
    public static PopupElement AddDetached(this Entity entity, Material keys, Material pad)
    {
        entity.SetActive(false);
        var element = entity.Add<PopupElement>();
        element.platTexture.pcTexture = keys;
        element.platTexture.gamepadTexture = pad;
        entity.SetActive(true);
        return element;
    }
}
