/*
 * Loads the home scene and checks its control signs: their key names, size, visibility and place
 * on the screen. The first test takes a row of Signs at a time and compares that sign with the
 * standard bindings, its area and its fade. The second projects the text bounds through the main
 * camera, with and without a pad. The third keeps one world and changes its input step by step, so
 * its later expectations build on earlier steps. Frames run between an input change and the
 * reading of a sign.
 */
using System;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class ControlSignsSampleTests
{
    // Each sign of home and the controls whose keys it must name.
    public static TheoryData<string, InputType[]> Signs => new()
    {
        { "Move", [InputType.MoveLeft, InputType.MoveRight] },
        { "Jump", [InputType.Jump] },
        { "Climb", [InputType.MoveUp] },
        { "Ledge", [InputType.MoveUp, InputType.MoveDown] },
        { "Punch", [InputType.Positive, InputType.Negative] },
        { "Blink", [InputType.Blink] },
        { "Cloak", [InputType.Suit, InputType.Positive, InputType.Negative] },
        { "Staff", [InputType.Positive, InputType.Negative] },
        { "Pause", [InputType.Menu] },
        { "Map", [InputType.Map] },
    };

    [Theory]
    [MemberData(nameof(Signs))]
    public void A_home_sign_names_the_default_keys_of_its_controls_legibly_and_shows_over_its_area(string sign, InputType[] controls)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        world.Scenes.Load("101Home");
        world.RunFramesUntil(() => Player.player is not null, 20, "the player at the start");
        world.RunFrames(60);

        var shown = world.Find("/101Home/ControlSigns/" + sign)!;
        var text = shown.Get<TextDrawable>()!;
        foreach (var control in controls)
        {
            // The name comes from the standard bindings, not from a literal, so a changed default
            // key must also change the sign's text.
            var key = KeyCodes.DisplayName(BrassholmInput.standardKeyBindings.bindings[control]);
            Assert.Contains(key, text.Text, StringComparison.Ordinal);
        }

        // Glyph pixels at the rig's view of the level: the camera 12 units away with its 39.6° view, 720 pixels high.
        var pixelsPerUnit = 720 / (2 * 12 * MathF.Tan(39.6f / 2 * MathF.PI / 180));
        // The tangent of 19.8° is about 0.36, so the view is about 8.64 units high and a unit
        // covers about 83 pixels. The 20 pixel minimum therefore asks for a glyph size of about
        // 0.24 units.
        Assert.True(text.FontSize * text.CharacterSize / 100 * pixelsPerUnit >= 20, sign + " is too small to read");

        // Shown once the player reaches its area, without holding the player up: the start's signs at once, the others on the way.
        var fade = shown.Get<Fade>()!;
        var area = world.Find("/101Home/ControlSigns/" + sign + "Area")!;
        // The area must drive this very fade; a fader wired to another sign would show the wrong
        // text.
        Assert.Same(fade, area.Get<PBFader>()!.Target);
        var size = area.Get<BoxShape>()!.size;
        var player = Player.player!.Entity.Position;
        // Size is the full extent, so the distance from the centre is compared with half of it on
        // both axes.
        var inside = MathF.Abs(player.X - area.Position.X) < size.X / 2 && MathF.Abs(player.Y - area.Position.Y) < size.Y / 2;
        // Equality tests both directions: a sign must show with the player inside and stay hidden
        // with the player outside.
        Assert.Equal(inside, fade.currentAlpha > 0.5f);
        Assert.False(Player.player.buttons!.blocked, "a sign holds the player up");
        Assert.True(shown.Position.Z < 0, sign + " is drawn in front of the level");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Xbox 360 Controller")]
    public void The_signs_shown_at_the_start_lie_wholly_on_the_screen_with_the_keyboard_and_with_a_pad(string? pad)
    {
        using var test = new TestWorld(repositoryContent: true);
        var world = test.World;
        world.Graphics.TextRasterizer = Sdl2TextRasterizer.Instance; // measured as the game draws them
        if (pad is not null)
        {
            // The pad is connected before the game starts, so the bounds measured below belong to
            // the pad's wording, whose length differs from the keyboard's.
            world.Input.Feed.PadConnected(1, pad);
        }

        GameWorld.NewGameAtHome(world);
        world.RunFrames(60);

        var camera = MainCamera.Find(world)!;
        foreach (var sign in new[] { "Move", "Pause", "Map" })
        {
            var text = world.Find("/101Home/ControlSigns/" + sign)!.Get<TextDrawable>()!;
            Assert.True(text.Entity.Get<Fade>()!.currentAlpha > 0.5f, sign + " is not shown at the start");
            foreach (var corner in new[] { text.Bounds.Min, text.Bounds.Max })
            {
                var at = camera.WorldToScreen(corner);
                Assert.True(at.X >= 0 && at.X <= world.Input.ScreenWidth && at.Y >= 0 && at.Y <= world.Input.ScreenHeight, $"\"{text.Text}\" reaches {at.X:0}, {at.Y:0}, off the screen");
            }
        }
    }

    [Fact]
    public void A_home_sign_names_a_rebound_key_and_while_a_pad_is_connected_the_pad_controls()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        world.Scenes.Load("101Home");
        world.RunFramesUntil(() => Player.player is not null, 20, "the player at the start");
        // Looks the sign up again at each call, so the result is its present text and not one kept
        // from an earlier step.
        string Sign(string name) => world.Find("/101Home/ControlSigns/" + name)!.Get<TextDrawable>()!.Text;
        Assert.Equal("Move:\nA / D", Sign("Move"));

        // As the controls screen rebinds: the slot of the bindings in force.
        BrassholmInput.SetThisKey(InputType.MoveLeft, 'j');
        world.RunFrame();
        Assert.Equal("Move:\nJ / D", Sign("Move"));

        world.Input.Feed.PadConnected(1, "Xbox 360 Controller");
        world.RunFrames(2);
        // The pad's wording replaces both key names, including the rebound J.
        Assert.Equal("Move:\nstick left / stick right", Sign("Move"));
        Assert.Equal("Jump: A", Sign("Jump"));
        // The pad's shipped mapping is in force: the shoulders charge, as its popups show.
        Assert.Equal("Punch and charge:\nRB +, LB -", Sign("Punch"));
        Assert.Equal("Cloak: Y, then\nRB / LB charge you", Sign("Cloak"));
        Assert.Equal("Pause: Start", Sign("Pause"));
        Assert.Equal("Map: Back", Sign("Map"));

        world.Input.Feed.PadDisconnected(1);
        world.RunFrames(2);
        // J is back, not A: connecting and removing a pad leaves the rebinding in place.
        Assert.Equal("Move:\nJ / D", Sign("Move"));
        Assert.Equal("Punch and charge:\nRight Arrow +, Left Arrow -", Sign("Punch"));

        // A pad without a known mapping charges by the phone gamepad map's triggers.
        world.Input.Feed.PadConnected(1, "Acme Arcade Stick");
        world.RunFrames(2);
        Assert.Equal("Punch and charge:\nRT +, LT -", Sign("Punch"));
        // Checked last, so it covers the rebinding and both pads, the unmapped one included.
        Assert.Empty(log.At(LogLevel.Warning));
    }
}
