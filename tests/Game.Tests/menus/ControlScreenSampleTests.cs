/*
 * Exercises the shipped controls screen through the real main menu: its layout, its opening and
 * closing animation, pad labels, navigation and the rebinding of a key. Most tests go through
 * OpenShippedControls, which boots the game and clicks through Options to the screen, and then
 * work on the menu manager it returns. The animation test does the last steps by hand, because it
 * has to check every frame of them. Input is fed as events, and frames must run before its effect
 * can be seen.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class ControlScreenSampleTests
{
    // From the shipped main menu by clicks: Options, then its Controls entry.
    private static QuorlGUIManager OpenShippedControls(World world)
    {
        var test = TestWorld.Of(world);
        test.Expect("START WAS CALLED!");
        test.Expect("OPEN MENU ON ITS WAY");
        test.Expect("WILL SHOW BUTTON SET");
        test.Expect("SHOW BUTTON SET WILL CALL NOW");
        GameStartup.Boot(world);
        // Each click waits until the button set that holds its target is shown: Options belongs to
        // the main set, OptionsControls to the option set.
        GameWorld.Shown(world, MenuSet.MainSet);
        GameWorld.Click(world, "Options");
        GameWorld.Shown(world, MenuSet.OptionSet);
        GameWorld.Click(world, "OptionsControls");
        return GameWorld.Shown(world, MenuSet.ControlSet);
    }

    [Fact]
    public void The_shipped_controls_screen_labels_28_bindings_legibly_on_screen_without_overlaps()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var menu = OpenShippedControls(world);
        var camera = menu.menuCamera!;

        var bindings = menu.controlElements.OfType<QuorlGUIButton>().Where(b => b.function == ButtonFunction.ChangeKeyBinding).ToList();
        Assert.Equal(28, bindings.Count);
        // Sorted, the functions must be exactly 0 to 27, so no control is missing and none is
        // bound by two buttons.
        Assert.Equal(Enumerable.Range(0, 28), bindings.Select(b => (int)b.inputFunc).Order());
        Assert.Equal("Space", bindings.Single(b => b.inputFunc == InputType.Jump).textContainer!.Text);
        Assert.Same(world.Find("/MainMenu/Elements/ControlSet/ControlBack")!.Get<QuorlGUIButton>(), menu.currentlySelectedButton);

        var areas = new List<(string Name, Vector2 Min, Vector2 Max)>();
        foreach (var element in menu.activeSelectionElements)
        {
            var hit = element.HitObject;
            // Two opposite corners of the element's square hit area are projected to screen pixels
            // and then serve as the minimum and maximum of its rectangle.
            var a = camera.WorldToScreen(hit.TransformPoint(new Vector3(-QuorlGUIManager.HitHalfSize, -QuorlGUIManager.HitHalfSize, 0)));
            var b = camera.WorldToScreen(hit.TransformPoint(new Vector3(QuorlGUIManager.HitHalfSize, QuorlGUIManager.HitHalfSize, 0)));
            areas.Add((element.Entity.Name, new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
            Assert.True(a.X >= 0 && a.Y >= 0 && b.X <= 1280 && b.Y <= 720, element.Entity.Name + " lies off the screen");
        }

        foreach (var (name, min, max) in areas)
        {
            // Two rectangles overlap when each starts before the other ends on both axes. The
            // comparisons are strict, so areas from 0 to 10 and from 10 to 20 may touch. Comparing
            // names keeps an element from colliding with itself.
            Assert.DoesNotContain(areas, o => o.Name != name && o.Min.X < max.X && min.X < o.Max.X && o.Min.Y < max.Y && min.Y < o.Max.Y);
        }

        var texts = new List<TextDrawable>();
        world.Find("/MainMenu/Elements/ControlSet")!.GetAllInChildren(texts, includeInactive: true);
        foreach (var text in texts)
        {
            // The text height in world units is taken as font size times character size over 100,
            // and this is half of it: size 40 with character size 1 gives 0.2 above and 0.2 below
            // the centre.
            var half = text.FontSize * text.CharacterSize / 200f;
            var top = camera.WorldToScreen(text.Entity.Position + new Vector3(0, half, 0));
            var bottom = camera.WorldToScreen(text.Entity.Position - new Vector3(0, half, 0));
            // Screen y grows upwards here, so the top minus the bottom is the height in pixels.
            Assert.True(top.Y - bottom.Y >= 12, text.Entity.Parent!.Name + "'s text is under 12 px");
        }
    }

    [Fact]
    public void The_row_labels_and_title_unfold_with_the_backdrop_and_the_labels_fold_with_the_key_buttons_when_the_screen_is_left()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var test = TestWorld.Of(world);
        test.Expect("START WAS CALLED!");
        test.Expect("OPEN MENU ON ITS WAY");
        test.Expect("WILL SHOW BUTTON SET");
        test.Expect("SHOW BUTTON SET WILL CALL NOW");
        GameStartup.Boot(world);
        GameWorld.Shown(world, MenuSet.MainSet);
        GameWorld.Click(world, "Options");
        var menu = GameWorld.Shown(world, MenuSet.OptionSet);
        var screen = world.Find("/MainMenu/Elements/ControlSet")!;
        var backdrop = screen.FindChild("KeyBindPlate/Backdrop")!.Get<SpriteDrawable>()!;
        var title = screen.FindChild("Title")!.Get<TextDrawable>()!;
        var labels = screen.Children.Where(c => c.Name.StartsWith("Label", System.StringComparison.Ordinal)).Select(c => c.Get<TextDrawable>()!).ToList();
        Assert.Equal(14, labels.Count);
        // Each entry stays null until its label is first seen enabled, then keeps the vertical
        // scale of that frame.
        var firstShownAt = new float?[labels.Count];

        // Opening: the title and no label show before the backdrop, and each label unfolds from nothing.
        void Opening()
        {
            // Runs one frame and checks it. The opening uses this instead of RunFrame throughout,
            // so no frame passes unobserved.
            world.RunFrame();
            Assert.True(!title.Enabled || backdrop.Enabled, "the title shows before the backdrop");
            for (var i = 0; i < labels.Count; i++)
            {
                if (labels[i].Enabled)
                {
                    Assert.True(backdrop.Enabled, labels[i].Entity.Name + " shows before the backdrop");
                    firstShownAt[i] ??= labels[i].Entity.LocalScale.Y;
                }
            }
        }

        // The click is fed step by step, as move, press and release, so that Opening can check the
        // frame after each.
        var at = menu.menuCamera!.WorldToScreen(world.Find("/MainMenu/Elements/OptionsControls")!.Position);
        world.Input.Feed.MouseMove(at.X, at.Y);
        Opening();
        world.Input.Feed.MouseButton(0, true);
        Opening();
        world.Input.Feed.MouseButton(0, false);
        // Both conditions are needed: the set can already be the controls set while input is still
        // locked by the animation.
        for (var frame = 0; menu.activeButtonSet != MenuSet.ControlSet || menu.allInputLocked; frame++)
        {
            Assert.True(frame < 120, "the controls screen never took input");
            Opening();
        }

        Assert.All(labels, l => Assert.True(l.Enabled && l.Entity.LocalScale.Y == 1, l.Entity.Name + " stands whole"));
        // A first scale of at most 0.5 shows that the label began folded rather than appearing at
        // full height. A label that never showed would still be null and fail here too.
        Assert.All(firstShownAt, scale => Assert.InRange(scale!.Value, 0, 0.5f));

        // Leaving: every label folds frame by frame with the key buttons, and goes when they go.
        var jump = world.Find("/MainMenu/Elements/ControlSet/Jump")!.Get<QuorlGUIButton>()!;
        var jumpFold = jump.Entity.FindChild("AnimationContainer")!;
        var folding = 0;
        world.Input.Feed.KeyDown(KeyCodes.Escape);
        // At least two frames are run, whatever the state of the button, so that Escape has time
        // to take effect; after that the loop lasts until the button's text is gone.
        for (var frame = 0; jump.textContainer!.Enabled || frame < 2; frame++)
        {
            Assert.True(frame < 60, "the key buttons never folded");
            world.RunFrame();
            // The key is released after the first frame has seen it down; repeating the release in
            // later frames keeps the loop simple.
            world.Input.Feed.KeyUp(KeyCodes.Escape);
            foreach (var label in labels)
            {
                Assert.Equal(jump.textContainer.Enabled, label.Enabled);
                if (label.Enabled)
                {
                    // The labels have to follow the button's animation container, so their
                    // vertical scales must agree to three decimals in every visible frame.
                    Assert.Equal(jumpFold.LocalScale.Y, label.Entity.LocalScale.Y, 3);
                }
            }

            // Counts only frames in which the button is visible and partly folded. At least eight
            // of them are demanded below, so a sudden disappearance fails.
            folding += jump.textContainer.Enabled && jumpFold.LocalScale.Y < 1 ? 1 : 0;
        }

        Assert.True(folding >= 8, "the key buttons folded over " + folding + " frames");
        Assert.Equal(MenuSet.OptionSet, menu.activeButtonSet);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void With_a_pad_of_the_shipped_mappings_connected_the_right_column_names_the_buttons_the_pad_plays_with()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        // The pad is connected before the game boots, so it is already there when the screen
        // builds its labels.
        world.Input.Feed.PadConnected(1, "Xbox 360 Controller");
        var menu = OpenShippedControls(world);
        string Label(InputType control) => menu.controlElements.OfType<QuorlGUIButton>()
            .Single(b => b.function == ButtonFunction.ChangeKeyBinding && b.inputFunc == control).textContainer!.Text;

        // The left stick, A, B, Y, the right and left shoulders (buttons 10 and 9), Start and Back.
        Assert.Equal(
            ["Joy A8-", "Joy A8+", "Joy A9-", "Joy A9+", "Joy B0", "Joy B1", "Joy B3", "Joy B10", "Joy B9", "Joy B6", "Joy B4"],
            Enumerable.Range((int)InputType.MoveLeftAlt, 11).Select(slot => Label((InputType)slot)));
        // The pad's names belong to the alternative slots only; the main slot for Jump still shows
        // its key.
        Assert.Equal("Space", Label(InputType.Jump));
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void A_control_rebound_by_input_on_the_shipped_screen_is_stored_when_the_screen_is_left()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var menu = OpenShippedControls(world);
        var jump = world.Find("/MainMenu/Elements/ControlSet/Jump")!.Get<QuorlGUIButton>()!;

        var at = menu.menuCamera!.WorldToScreen(jump.Entity.Position);
        world.Input.Feed.MouseMove(at.X, at.Y);
        world.RunFrame();
        world.Input.Feed.MouseButton(0, true);
        world.RunFrame();
        world.Input.Feed.MouseButton(0, false);
        world.RunFrames(3);
        // The input lock is the sign that the click was taken and the menu is now waiting for the
        // new key.
        Assert.True(menu.allInputLocked);
        world.Input.Feed.KeyDown('k');
        world.RunFramesUntil(() => !menu.allInputLocked, 30, "the rebinding taken");
        world.Input.Feed.KeyUp('k');
        world.RunFrame();
        // The label shows a capital K, while the code stored and checked below is the lower-case
        // 'k'.
        Assert.Equal("K", jump.textContainer!.Text);

        // Leaving the screen is the step that stores the bindings, so the settings are read only
        // after Escape has been handled.
        world.Input.Feed.KeyDown(KeyCodes.Escape);
        world.RunFrame();
        world.Input.Feed.KeyUp(KeyCodes.Escape);
        world.RunFrame();

        // The bindings arrive through a callback, which must have run by the time GetKeyBindings
        // returns. The array is indexed by the numeric value of InputType.
        int[]? stored = null;
        SettingsConfig.GetKeyBindings(codes => stored = codes);
        Assert.Equal(28, stored!.Length);
        Assert.Equal('k', stored[(int)InputType.Jump]);
        SettingsConfig.Load(state => Assert.Equal(ControllerSet.CustomFirst, state.controllerChoice));
        // The new key has to be in force in the running game as well as in the stored settings.
        Assert.Equal('k', BrassholmInput.activeKeyBindings.bindings[InputType.Jump]);
    }

    public static TheoryData<int, int> UpDownKeys => new()
    {
        { KeyCodes.UpArrow, KeyCodes.DownArrow },
        { 'w', 's' },
    };

    [Theory]
    [MemberData(nameof(UpDownKeys))]
    public void Back_and_the_grid_reach_each_other_by_the_arrows_and_by_w_and_s(int up, int down)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var menu = OpenShippedControls(world);
        string Selected() => menu.currentlySelectedButton!.Entity.Name;
        void Key(int code)
        {
            // A key is sent only once the menu accepts input, since the screen may still be locked
            // after opening.
            world.RunFramesUntil(() => !menu.allInputLocked, 120, "the controls screen taking input");
            GameWorld.Press(world, code);
        }

        Assert.Equal("ControlBack", Selected());
        // The way up differs from the way down: up from Back lands on CloakMode, while coming down
        // it is Reset that leads to Back.
        Key(up);
        Assert.Equal("CloakMode", Selected());
        Key(up);
        Assert.Equal("SwitchScreens", Selected());
        Key(down);
        Key(down);
        Assert.Equal("Reset", Selected());
        Key(down);
        Assert.Equal("ControlBack", Selected());
        // Right from Back enters the second column at ResetAlt, and down from there returns to the
        // same Back button, so both columns share it.
        Key(KeyCodes.RightArrow);
        Assert.Equal("ResetAlt", Selected());
        Key(down);
        Assert.Equal("ControlBack", Selected());
    }

    [Fact]
    public void The_key_waiting_for_its_binding_blinks_its_tint_on_screen_until_a_key_is_taken()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var menu = OpenShippedControls(world);
        var jump = world.Find("/MainMenu/Elements/ControlSet/Jump")!.Get<QuorlGUIButton>()!;
        var tint = jump.objectsToActivateFromScript.Single().Get<SpriteDrawable>()!;
        // The tint counts as visible only if its entity is active, its drawable is enabled and its
        // alpha is above one half, so the test holds whichever of these the blinking changes.
        bool Shown() => tint.Entity.ActiveInHierarchy && tint.Enabled && tint.Color.A > 0.5f;
        Assert.False(Shown(), $"{tint.Entity.ActiveSelf} {tint.Entity.ActiveInHierarchy} {tint.Enabled} {tint.Color}");

        // The rebinding is started directly on the menu, without a click, so the pointer is not
        // moved onto the button.
        menu.ChangeKeyBinding(jump);
        var seen = new List<bool>();
        for (var frame = 0; frame < 90; frame++)
        {
            world.RunFrame();
            seen.Add(Shown());
        }

        // Each frame is paired with the next and the differing pairs are counted: hidden, shown,
        // shown, hidden gives 2. Four changes therefore mean at least two full blinks if the tint
        // starts hidden.
        var changes = seen.Zip(seen.Skip(1), (a, b) => a != b).Count(c => c);
        Assert.True(changes >= 4, "the tint blinked " + changes + " times in 1.5 s: " + string.Join("", seen.Select(s => s ? '#' : '.')));

        world.Input.Feed.KeyDown('k');
        world.RunFramesUntil(() => !menu.allInputLocked, 30, "the rebinding taken");
        world.Input.Feed.KeyUp('k');
        // The tint gets 40 more frames to settle before it must be hidden.
        world.RunFrames(40);
        Assert.False(Shown());
    }
}
