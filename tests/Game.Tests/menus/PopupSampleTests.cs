/*
 * Runs the popups of the shipped content and checks which picture each shows for the keyboard or a
 * pad, where it stands on screen and that it is really drawn. The popups are reached through the
 * static Popup.popup, so a world must be made before it is read. Devices are plugged in and out
 * through the input feed, and frames must run before the change is seen. Flashes pairs each
 * popup's entity name with the call that shows it, and the placement test walks that table twice:
 * once to show them all, once to measure them.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Menus;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class PopupSampleTests
{
    /// <summary>
    /// Each row pairs an entity under the popup with its texture's name, without the folder and the
    /// suffix for a pad. Glove with a pad becomes Sprites/Popups/PopupGlovePad.
    /// </summary>
    public static TheoryData<string, string> Pictures => new()
    {
        { "Glove", "PopupGlove" },
        { "Blink", "PopupBlink" },
        { "Suit", "PopupSuit" },
        { "Staff", "PopupStaff" },
        { "Map", "PopupMap" },
        { "MoveKeys", "PopupMoveKeys" },
        { "BlinkKeys", "PopupBlinkKeys" },
        { "GloveKeys", "PopupGloveKeys" },
        { "StaffKeys", "PopupStaffKeys" },
        { "SuitKeys", "PopupSuitKeys" },
        { "MapKeys", "PopupMapKeys" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Each_shipped_popup_shows_its_own_painted_picture_for_the_keyboard_and_for_a_gamepad(string element, string image)
    {
        // Each device gets a world of its own, so the pad's pass does not start from a picture
        // already chosen for the keyboard.
        foreach (var pad in new[] { false, true })
        {
            var log = new LogCapture();
            using var world = GameWorld.WithContent(log);
            if (pad)
            {
                world.Input.Feed.PadConnected(1, "Xbox 360 Controller");
                world.RunFrame();
            }

            var picture = Popup.popup!.Entity.FindChild(element)!.Get<PopupElement>()!;
            var material = Assert.IsType<Material>(picture.texture);
            var texture = material.MainTexture!;
            Assert.Equal("Sprites/Popups/" + image + (pad ? "Pad" : ""), texture.Name);
            Assert.Equal((float)texture.Width / texture.Height, picture.textureAspect, 3);
            // The mesh must hold the very same material object, not merely one with an equal
            // texture.
            Assert.Same(material, picture.Entity.Get<MeshDrawable>()!.SharedMaterial);
        }
    }

    /// <summary>
    /// Only the charging popups tell the two pads apart: a pad without a shipped mapping gets the
    /// PadTriggers picture, a mapped one the Pad picture.
    /// </summary>
    [Theory]
    [InlineData("Xbox 360 Controller", "Pad")]
    [InlineData("Acme Arcade Stick", "PadTriggers")]
    public void The_charging_popups_show_the_keys_the_pad_in_use_charges_with(string pad, string suffix)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        world.Input.Feed.PadConnected(1, pad);
        world.RunFrames(2);

        string Shown(string element) => Assert.IsType<Material>(Popup.popup!.Entity.FindChild(element)!.Get<PopupElement>()!.texture).MainTexture!.Name;
        foreach (var element in new[] { "Glove", "Staff", "GloveKeys", "StaffKeys" })
        {
            Assert.Equal("Sprites/Popups/Popup" + element + suffix, Shown(element));
        }

        // Blink is not a charging popup, so it keeps the plain Pad picture for both controllers.
        Assert.Equal("Sprites/Popups/PopupBlinkPad", Shown("Blink"));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_shown_charge_popup_turns_to_the_triggers_when_a_pad_without_a_shipped_mapping_takes_over()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        world.Input.Feed.PadConnected(1, "Xbox 360 Controller");
        world.RunFrame();
        var glove = Popup.popup!.Entity.FindChild("Glove")!.Get<PopupElement>()!;
        Popup.FlashGlove(PopupTest.Time);
        world.RunFrames(30);
        Assert.Equal("Sprites/Popups/PopupGlovePad", Assert.IsType<Material>(glove.texture).MainTexture!.Name);

        // Both events are fed before the next frame, so one pad replaces the other with no frame
        // in between on the keyboard.
        world.Input.Feed.PadDisconnected(1);
        world.Input.Feed.PadConnected(1, "Acme Arcade Stick");
        world.RunFrames(2);
        Assert.Equal("Sprites/Popups/PopupGlovePadTriggers", Assert.IsType<Material>(glove.texture).MainTexture!.Name);
        // The popup is already on show, so the mesh has to follow the new picture and not only the
        // element's field.
        Assert.Same(glove.texture, glove.Entity.Get<MeshDrawable>()!.SharedMaterial);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_popup_shows_the_picture_of_the_device_in_use_when_a_pad_is_unplugged_or_plugged_in()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        world.Input.Feed.PadConnected(1, "Xbox 360 Controller");
        world.RunFrame();
        var staff = Popup.popup!.Entity.FindChild("Staff")!.Get<PopupElement>()!;
        var mesh = staff.Entity.Get<MeshDrawable>()!;
        string Shown() => Assert.IsType<Material>(staff.texture).MainTexture!.Name;
        Popup.FlashStaff(PopupTest.Time);
        world.RunFrames(30);
        Assert.Equal("Sprites/Popups/PopupStaffPad", Shown());

        world.Input.Feed.PadDisconnected(1);
        world.RunFrame();
        Assert.Equal("Sprites/Popups/PopupStaff", Shown());
        Assert.Same(staff.texture, mesh.SharedMaterial);
        Assert.Equal(staff.currentAlpha, mesh.Material.Color.A, 3); // the fade goes on where it was
        // At half an alpha per second, some 30 frames at 60 a second give about 0.25: well under
        // way, so a fade restarted or finished by the swap would fall outside the range.
        Assert.InRange(staff.currentAlpha, 0.1f, 0.9f);

        // A picture resting hidden meanwhile takes the device in use when it is flashed.
        var blink = Popup.popup.Entity.FindChild("Blink")!.Get<PopupElement>()!;
        // Unplugging the pad did not touch this picture, because it was hidden at the time.
        Assert.Equal("Sprites/Popups/PopupBlinkPad", Assert.IsType<Material>(blink.texture).MainTexture!.Name);
        // No frame runs between this call and the check, so the flash itself must choose the
        // picture.
        Popup.FlashBlink(PopupTest.Time);
        Assert.Equal("Sprites/Popups/PopupBlink", Assert.IsType<Material>(blink.texture).MainTexture!.Name);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    // Every popup of the template with the operation that shows it.
    private static readonly (string Element, Action Flash)[] Flashes =
    [
        ("Glove", () => Popup.FlashGlove(PopupTest.Time)),
        ("Blink", () => Popup.FlashBlink(PopupTest.Time)),
        ("Suit", () => Popup.FlashSuit(PopupTest.Time)),
        ("Staff", () => Popup.FlashStaff(PopupTest.Time)),
        ("Map", () => Popup.FlashMap(PopupTest.Time)),
        ("MoveKeys", () => Popup.FlashWasd(PopupTest.Time)),
        ("BlinkKeys", () => Popup.FlashBlinkKeys(PopupTest.Time)),
        ("GloveKeys", () => Popup.FlashGloveKeys(PopupTest.Time)),
        ("StaffKeys", () => Popup.FlashStaffKeys(PopupTest.Time)),
        ("SuitKeys", () => Popup.FlashSuitKeys(PopupTest.Time)),
        ("MapKeys", () => Popup.FlashMapKeys(PopupTest.Time)),
    ];

    // 16:9, 4:3, 21:9, a portrait screen, and 16:9 touched while a pad is plugged in (the pad's placement).
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1024, 768, false)]
    [InlineData(2560, 1080, false)]
    [InlineData(720, 1280, false)]
    [InlineData(1280, 720, true)]
    public void Every_popup_with_its_title_stands_on_screen_clear_of_the_touch_overlays_buttons(int width, int height, bool pad)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        // Draws nothing but gives the world the screen size under test, and is set before the game
        // boots.
        world.Graphics.UseBackend(new NoneGraphicsBackend(width, height));
        if (pad)
        {
            world.Input.Feed.PadConnected(1, "Xbox 360 Controller");
        }

        GameWorld.BootNewGame(world, pointer: true);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands");
        var player = Player.player!;
        (player.haveGlove, player.haveBlink, player.haveSuit, player.haveStaff) = (true, true, true, true);
        var overlay = TouchMobileController.Instance!;
        // A tap in the middle of the screen brings up the overlay. The frame between its two
        // halves lets the touch be seen as begun before it ends.
        world.Input.Feed.Touch(5, TouchPhase.Began, width / 2f, height / 2f);
        world.RunFrame();
        world.Input.Feed.Touch(5, TouchPhase.Ended, width / 2f, height / 2f);
        world.RunFramesUntil(() => overlay.activated, 60, "the overlay shows");
        foreach (var (_, flash) in Flashes)
        {
            flash();
        }

        // One second of fading brings the popups to about 0.5, clear of the 0.2 asked for below.
        world.RunFrames(60);

        var buttons = new List<(string Name, Vector2 Min, Vector2 Max)>();
        foreach (var button in overlay.touchButtons)
        {
            // Hidden buttons take no room. The bounds of the others are turned into viewport
            // fractions from 0 to 1, the units UpdateScale answers in.
            if (button.spriteRenderer is { Enabled: true } sprite)
            {
                var bounds = sprite.Bounds;
                var low = button.linkedCamera!.WorldToViewport(bounds.Min);
                var high = button.linkedCamera.WorldToViewport(bounds.Max);
                buttons.Add((button.Entity.Name, new Vector2(low.X, low.Y), new Vector2(high.X, high.Y)));
            }
        }

        // Without these two checks an empty list would let the overlap loop pass with nothing
        // compared.
        Assert.Contains(buttons, b => b.Name == "Map");
        Assert.Contains(buttons, b => b.Name == "Menu");
        foreach (var (element, _) in Flashes)
        {
            var popup = Popup.popup!.Entity.FindChild(element)!.Get<PopupElement>()!;
            Assert.True(popup.currentAlpha > 0.2f, element + " shows");
            // For the keyboard at 16:9, a height of 0.2 standing 0.16 below the top gives a centre
            // of 0.74, so the popup spans 0.64 to 0.84 upwards.
            var (centre, size) = popup.UpdateScale();
            var (min, max) = (centre - (size / 2), centre + (size / 2));
            Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= 1 && max.Y <= 1, $"the {element} popup leaves the screen: {min}..{max}");
            foreach (var (name, low, high) in buttons)
            {
                // A gap along one axis is enough, and edges that just touch count as apart.
                var apart = high.X <= min.X || low.X >= max.X || high.Y <= min.Y || low.Y >= max.Y;
                Assert.True(apart, $"the overlay's {name} button at {low}..{high} covers the {element} popup at {min}..{max}");
            }
        }

        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_flashed_popup_draws_its_brass_rimmed_plate_in_the_top_right_corner_over_the_level()
    {
        using var test = new TestWorld(repositoryContent: true);
        var world = test.World;
        using var offscreen = Sdl2GraphicsBackend.CreateOffscreen(1280, 720, world.Log);
        GameWorld.NewGameAtHome(world);
        // The using variable above disposes the backend, so the world must not take it over and
        // dispose it as well.
        world.Graphics.UseBackend(offscreen!, takeOwnership: false);
        world.RunFrame();
        // Counted before the flash to show that the level has no such colour in the corner; what
        // is found later then belongs to the popup.
        var before = GoldInCorner(test, "before.png");

        Popup.FlashGlove(PopupTest.Time);
        // In 2.5 seconds the fade has time to reach its top. A fainter rim would blend with the
        // level behind it and miss the colour tolerance.
        world.RunFrames(150);

        Assert.Equal(0, before);
        Assert.True(GoldInCorner(test, "shown.png") > 1000, "the plate's brass rim is drawn in the corner");
    }

    // The pixels of the popup's brass in the corner the keyboard placement gives: 16 % of the height off the top (below
    // the touch overlay's top buttons) and 3 % off the right edge, 20 % of the height tall and as wide as the picture's
    // aspect makes it.
    private static int GoldInCorner(TestWorld test, string name)
    {
        var path = Path.Combine(test.DataFolder!, name);
        Assert.True(test.World.Graphics.TakeScreenshot(path));
        var shot = Texture.Decode(File.ReadAllBytes(path), name)!;
        var found = 0;
        // The numbers hold for a 1280x720 shot only: 0.16 * 720 is about 115, 0.2 * 720 is 144,
        // and the right edge is 1280 - 0.03 * 720, about 1258. The search reaches 300 pixels left
        // from there.
        for (var y = 116; y < 116 + 144; y++)
        {
            for (var x = 1258 - 300; x < 1258; x++)
            {
                var p = shot.Pixels[(y * shot.Width) + x];
                // The colour bytes sit at bits 16, 8 and 0, and each may differ by at most 11 from
                // 240, 192 and 64; the first therefore passes from 229 to 251.
                found += Math.Abs((int)((p >> 16) & 0xFF) - 0xF0) < 12 && Math.Abs((int)((p >> 8) & 0xFF) - 0xC0) < 12
                    && Math.Abs((int)(p & 0xFF) - 0x40) < 12 ? 1 : 0;
            }
        }

        return found;
    }
}
