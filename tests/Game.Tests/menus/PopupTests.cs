/*
 * Checks how popups fade, what ends them and which picture they take, mostly in a small world with
 * one hand-made picture, and the shipped set where its layout matters. A flash call starts a popup
 * with a PopupTest that says what ends it: time, held charge keys or movement. Running frames then
 * moves currentAlpha and, once the test is met, sets fadeOut, which the tests read straight from
 * the element.
 */
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class PopupTests
{
    /// <summary>
    /// One element fills three of the popup's fields, so the glove, move keys and glove keys
    /// flashes all act on the same picture. The caller must dispose the returned world. Inside this
    /// class the method's name hides the type in calls, hence the full Brassholm.Menus.Popup there.
    /// </summary>
    private static (TestWorld Test, Popup Popup, PopupElement Picture) Popup(bool gamepad = false)
    {
        var test = new TestWorld();
        test.Expect("Resource Standard/GameConfig: not found");
        if (gamepad)
        {
            // The pad has to be connected, and a frame run, before the element is made, since that
            // is when it picks its picture.
            test.World.Input.Feed.PadConnected(1, "Pad");
            test.World.RunFrame();
        }

        var gamepadPicture = new Material("Pad");
        var keysPicture = new Material("Keys");
        var picture = test.World.CreateEntity("Picture");
        var sprite = picture.Add<SpriteDrawable>();
        // The sprite's own alpha becomes the top of the fade, read back as maxAlpha below.
        sprite.Color = new ColorRgba(1, 1, 1, 0.8f);
        var element = picture.AddDetached(keysPicture, gamepadPicture);
        var popup = Brassholm.Menus.Popup.popup!;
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
        Brassholm.Menus.Popup.FlashGlove(PopupTest.Time);
        test.RunFrames(60);
        Assert.Equal(0.5f, picture.currentAlpha, 1);

        // Frames go on running, but game time stands still, so the alpha must not move.
        test.World.Clock.TimeScale = 0;
        test.RunFrames(60);
        Assert.Equal(0.5f, picture.currentAlpha, 1);
        test.World.Clock.TimeScale = 1;
        // The rise to 0.8 takes 1.6 seconds, or 96 frames, in all; 200 more cover the rest of it
        // and the wait, and end with the fade out begun.
        test.RunFrames(200);
        Assert.Equal(0.8f, picture.maxAlpha, 3);
        Assert.True(picture.fadeOut);
        // Falling from 0.8 takes 96 frames at most, so 120 are enough to end it.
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
        Brassholm.Menus.Popup.FlashGloveKeys(PopupTest.ChargeKeys);
        test.World.Input.Feed.KeyDown(KeyCodes.RightArrow);
        test.RunFrames(30);
        Assert.False(picture.fadeOut);
        // The two charges are held one after the other: Right alone left the popup up, and Left
        // completes the pair.
        test.World.Input.Feed.KeyUp(KeyCodes.RightArrow);
        test.World.Input.Feed.KeyDown(KeyCodes.LeftArrow);
        test.RunFrames(2);
        Assert.True(picture.fadeOut);

        test.World.Input.Feed.KeyDown('d');
        test.RunFrames(1);
        Brassholm.Menus.Popup.FlashWasd(PopupTest.MoveKeys);
        // The first half of the test left this flag set on the shared picture; uncleared, it would
        // make the last check pass by itself.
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

    [Fact]
    public void The_shipped_popup_holds_its_eleven_pictures_and_stands_a_shown_one_in_the_top_right_of_the_view()
    {
        using var test = new TestWorld(repositoryContent: true);
        var camera = test.World.CreateEntity("Camera");
        camera.Tag = MainCamera.Tag;
        // Placed away from the origin, so a popup positioned without regard to the camera would
        // miss its corner.
        camera.Position = new System.Numerics.Vector3(3, 1, -10);
        camera.Add<Camera>();
        var popup = Brassholm.Menus.Popup.popup!;
        PopupElement?[] pictures =
        [
            popup.glovePopup, popup.blinkPopup, popup.suitPopup, popup.staffPopup, popup.mapPopup, popup.wasdPopup,
            popup.blinkKeysPopup, popup.gloveKeysPopup, popup.staffKeysPopup, popup.suitKeysPopup, popup.mapKeysPopup,
        ];
        Assert.All(pictures, p => Assert.NotNull(p));
        // A set drops repeats, so a count of 11 proves that no two fields share a picture.
        Assert.Equal(11, new System.Collections.Generic.HashSet<PopupElement?>(pictures).Count);

        Brassholm.Menus.Popup.FlashMap(PopupTest.Time);
        test.RunFrames(30);
        var shown = popup.mapPopup!;
        var viewport = camera.Get<Camera>()!.WorldToViewport(shown.Entity.Position);
        var (centre, size) = shown.UpdateScale();
        Assert.Equal(centre.X, viewport.X, 2);
        Assert.Equal(centre.Y, viewport.Y, 2);
        Assert.True(viewport.X > 0.5f && viewport.Y > 0.5f, "placed at " + viewport);
        Assert.True(size.Y > 0);

        // A shown picture keeps its corner while the camera moves.
        camera.Position += new System.Numerics.Vector3(20, 0, 0);
        test.RunFrames(2);
        Assert.Equal(centre.X, camera.Get<Camera>()!.WorldToViewport(shown.Entity.Position).X, 2);
    }

    [Fact]
    public void Each_popup_type_gives_its_picture_and_flash_operations_in_order_and_flashes_record_its_name()
    {
        string[] names = ["glove", "blink", "suit", "staff", "map", "wasd", "blinkKeys", "gloveKeys", "staffKeys", "suitKeys", "mapKeys"];
        // The fields are compared in the order reflection returns them, so adding, renaming or
        // moving a picture field in Popup means changing names to match.
        var pictures = System.Array.FindAll(typeof(Popup).GetFields(), f => f.FieldType == typeof(PopupElement));
        Assert.Equal(System.Array.ConvertAll(names, n => n + "Popup"), System.Array.ConvertAll(pictures, f => f.Name));
        foreach (var name in names)
        {
            // blinkKeys becomes BlinkKeys, which asks for a public FlashBlinkKeys and a private
            // _FlashBlinkKeys.
            var upper = char.ToUpperInvariant(name[0]) + name[1..];
            Assert.NotNull(typeof(Popup).GetMethod("Flash" + upper, [typeof(PopupTest)]));
            Assert.True(typeof(Popup).GetMethod("_Flash" + upper, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.IsPrivate);
        }

        var (test, popup, _) = Popup();
        using var world = test;
        Brassholm.Menus.Popup.FlashWasd(PopupTest.Time);
        Brassholm.Menus.Popup.FlashBlinkKeys(PopupTest.Time);
        Assert.Equal([("wasd", PopupTest.Time), ("blinkKeys", PopupTest.Time)], popup.flashes);
    }
}

internal static class PopupPictures
{
    /// <summary>
    /// The entity is switched off while the component is added and given its pictures, then on
    /// again, so the element finds both in place when it makes its choice.
    /// </summary>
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
