/*
 * Checks how the map and the scroll cards share one camera view: during the slide, zoomed in, and
 * when moved between by the on-screen arrows. The slide test checks every frame through
 * AssertFramed, which measures the clipped backdrops and the texts listed in PanelTexts. The other
 * tests press or touch, run enough frames for the movement to end, and then check where the screen
 * has settled. Arrows are found on screen through the map camera, so it must be at rest before one
 * is touched.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Game.Tests.Persistence;
using Brassholm.Menus;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// The shipped map screen's two panels, the map and the scroll cards: how they slide, what goes with each, the zoomed
/// card's sideways steps and the arrows that reach the cards by touch.
/// </summary>
public sealed class SampleMapPanelsTests
{
    /// <summary>The screen's texts that belong to one panel, with the panel's backdrop.</summary>
    private static readonly (string Text, string Panel)[] PanelTexts =
    [
        ("MapHint", "Backdrop"), ("Key/HereLabel", "Backdrop"), ("Key/UnvisitedLabel", "Backdrop"), ("ToCards", "Backdrop"),
        ("CardHint", "CardBackdrop"), ("ToMap", "CardBackdrop"), ("CardNote", "CardBackdrop"),
    ];

    [Fact]
    public void The_panels_slide_edge_to_edge_in_a_frame_that_stays_put_and_each_panels_texts_go_with_it()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var screen = SampleMapTests.OpenMapAtHome(world).activeMapObject!;
        world.RunFrames(10);
        var camera = screen.GetInChildren<MapScreenMovementController>()!.mapCamera!;
        // Names of the texts seen at least once over both slides. AssertFramed skips hidden texts,
        // so without the count at the end a text that never showed would pass unchecked.
        var shown = new HashSet<string>();
        var bothDrawn = 0;
        foreach (var key in new[] { 'd', 'a' })
        {
            world.Input.Feed.KeyDown(key);
            for (var frame = 0; frame < 80; frame++)
            {
                world.RunFrame();
                // The key is down for the first frame alone; the releases on later frames repeat
                // one already made.
                world.Input.Feed.KeyUp(key);
                bothDrawn += AssertFramed(screen, camera, shown, key + " frame " + frame) ? 1 : 0;
            }
        }

        // A camera that jumped from one panel to the other could pass each frame's checks, so some
        // of the 160 frames must have caught both panels in view.
        Assert.True(bothDrawn >= 10, "the panels shared the frame on only " + bothDrawn + " frames");
        Assert.Equal(PanelTexts.Length, shown.Count);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    /// <summary>The keys pressed in turn from the map, the screen they lead to, and whether the map's and the cards' hints show there.</summary>
    public static TheoryData<int[], ScreenType, bool, bool> Screens => new()
    {
        { [], ScreenType.Map, true, false },
        { [KeyCodes.Space], ScreenType.MapFocused, true, false },
        { ['d'], ScreenType.Cards, false, true },
        { ['d', KeyCodes.Space], ScreenType.CardsFocused, false, true },
        { ['d', 'a'], ScreenType.Map, true, false },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_shows_the_key_hint_of_its_own_panel_and_only_that(int[] keys, ScreenType screenType, bool mapHint, bool cardHint)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var loader = SampleMapTests.OpenMapAtHome(world);
        world.RunFrames(10);
        foreach (var key in keys)
        {
            Press(world, key);
        }

        var screen = loader.activeMapObject!;
        Assert.Equal(screenType, screen.GetInChildren<MapScreenMovementController>()!.currentScreen);
        Assert.Equal(mapHint, screen.FindChild("MapHint")!.Get<TextDrawable>()!.Enabled);
        Assert.Equal(cardHint, screen.FindChild("CardHint")!.Get<TextDrawable>()!.Enabled);
        Assert.Equal(mapHint, screen.FindChild("Key/HereLabel")!.Get<TextDrawable>()!.Enabled);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sideways_keys_leave_a_zoomed_card_where_it_is_as_the_cards_stand_one_to_a_row(bool found)
    {
        using var saves = new SaveWorld();
        var world = saves.World;
        SavedGame.NewGame(1);
        // Without a scroll the zoomed view holds the note instead of a card, so both contents are
        // tried.
        if (found)
        {
            SavedGame.SaveOrbFound(Orb.BarbariansRaiding);
            SavedGame.SaveOrbFound(Orb.StoryWar);
        }

        SavedGame.SaveCheckpoint("101Home", 0);
        GameStartup.Boot(world);
        GameWorld.LoadGameByPointer(world, "101Home");
        var screen = SampleMapTests.OpenMap(world).activeMapObject!;
        world.RunFrames(10);
        var controller = screen.GetInChildren<MapScreenMovementController>()!;
        var camera = controller.mapCamera!;
        Press(world, 'd');
        Press(world, KeyCodes.Space);
        Assert.Equal(ScreenType.CardsFocused, controller.currentScreen);
        var zoomed = camera.Entity.Position;

        // Both directions are tried. Unzoomed, 'a' would lead back to the map; here the screen
        // must stay CardsFocused.
        foreach (var key in new[] { 'd', 'a', 'd' })
        {
            Press(world, key);
            Assert.Equal(ScreenType.CardsFocused, controller.currentScreen);
            Assert.Equal(0, controller.leftRightMovement!.GetOffset().X);
            Assert.True(Vector3.Distance(zoomed, camera.Entity.Position) < 0.01f, "the zoomed view went to " + camera.Entity.Position);
            var backdrop = screen.FindChild("CardBackdrop")!.Get<MeshDrawable>()!;
            var (min, max) = SampleMapTests.Rectangle(backdrop, backdrop.SharedMesh!.Vertices);
            // The viewport's corners (0,0) and (1,1) give the visible rectangle in world units,
            // which must lie wholly inside the card panel's full backdrop.
            var a = camera.ViewportToWorld(Vector3.Zero);
            var b = camera.ViewportToWorld(Vector3.One);
            Assert.True(a.X >= min.X && a.Y >= min.Y && b.X <= max.X && b.Y <= max.Y, $"the view {a}..{b} leaves the panel {min}..{max}");
            // The cast gives both branches the common type Drawable. Only the width is compared
            // below, so the card's or note's height is not checked against the view.
            var inView = found ? screen.FindChild("Cards/RaidingBarbarians")!.Get<SpriteDrawable>()! : (Drawable)screen.FindChild("CardNote")!.Get<TextDrawable>()!;
            Assert.True(inView.Enabled, inView.Entity.Name + " is not shown");
            var bounds = inView.Bounds;
            Assert.True(bounds.Min.X >= a.X && bounds.Max.X <= b.X, inView.Entity.Name + " is cut off at the view's edge");
        }

        Assert.Empty(saves.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_touch_on_the_maps_arrow_slides_to_the_cards_and_one_on_the_cards_arrow_back()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var screen = SampleMapTests.OpenMapAtHome(world).activeMapObject!;
        world.RunFrames(40);
        var controller = screen.GetInChildren<MapScreenMovementController>()!;
        var camera = controller.mapCamera!;
        var mapPanel = camera.Entity.Position.X;

        Touch(world, camera, screen.FindChild("ToCards")!);
        world.RunFrames(90);
        Assert.Equal(ScreenType.Cards, controller.currentScreen);
        Assert.True(camera.Entity.Position.X > mapPanel + 20, "the camera stays at " + camera.Entity.Position.X);
        Assert.True(screen.FindChild("ToMap")!.Get<TextDrawable>()!.Enabled, "the cards' arrow is not shown");

        // ToMap is projected through the camera's present position, so this touch depends on the
        // slide having finished in the 90 frames above.
        Touch(world, camera, screen.FindChild("ToMap")!);
        world.RunFrames(90);
        Assert.Equal(ScreenType.Map, controller.currentScreen);
        Assert.True(MathF.Abs(camera.Entity.Position.X - mapPanel) < 0.1f, "the camera stays at " + camera.Entity.Position.X);
        Assert.True(MenuPrefabLoader.loader!.mapActive, "the touch closed the map");
        Assert.Empty(log.At(LogLevel.Warning));
    }

    // Checks one frame: the two backdrops together fill the frame (the map's backdrop as wide, about the camera) and
    // meet edge to edge; every panel text shown lies on its panel's drawn part and the hints stand still in the world
    // while the camera goes by. True when both panels drew.
    private static bool AssertFramed(Entity screen, Camera camera, HashSet<string> shown, string when)
    {
        var mapBackdrop = screen.FindChild("Backdrop")!.Get<MeshDrawable>()!;
        var (wholeMin, wholeMax) = SampleMapTests.Rectangle(mapBackdrop, mapBackdrop.SharedMesh!.Vertices);
        // Half the map backdrop's full width, which must also be half the frame's. If the backdrop
        // spans -10 to 10 and the camera is at x 5, the frame is -5 to 15: the map draws -5 to 10
        // and the cards 10 to 15.
        var half = (wholeMax.X - wholeMin.X) / 2;
        var x = camera.Entity.Position.X;
        // Drawn measures the part left after clipping, where Rectangle above gives the whole mesh;
        // a panel wholly out of the frame is expected to have no width.
        var map = SampleMapTests.Drawn(mapBackdrop);
        var cards = SampleMapTests.Drawn(screen.FindChild("CardBackdrop")!.Get<MeshDrawable>()!);
        var mapDrawn = map.Max.X - map.Min.X > 1e-3f;
        var cardsDrawn = cards.Max.X - cards.Min.X > 1e-3f;
        // The map lies left of the cards, so it gives the frame's left edge and the cards its
        // right one; when one panel is not drawn, the other gives both.
        var left = mapDrawn ? map.Min.X : cards.Min.X;
        var right = cardsDrawn ? cards.Max.X : map.Max.X;
        Assert.True(MathF.Abs(left - (x - half)) < 1e-3f && MathF.Abs(right - (x + half)) < 1e-3f, $"{when}: the backdrops span {left}..{right}, not the frame about {x}");
        if (mapDrawn && cardsDrawn)
        {
            Assert.True(MathF.Abs(map.Max.X - cards.Min.X) < 1e-3f, $"{when}: the map ends at {map.Max.X}, the cards begin at {cards.Min.X}");
        }

        foreach (var (name, panel) in PanelTexts)
        {
            var text = screen.FindChild(name)!.Get<TextDrawable>()!;
            if (!text.Enabled || !text.Entity.ActiveInHierarchy || text.Text.Length == 0)
            {
                continue;
            }

            shown.Add(name);
            // Measured against the clipped backdrop, so a text may not hang over the seam onto the
            // other panel. Heights are not compared.
            var (min, max) = SampleMapTests.Drawn(screen.FindChild(panel)!.Get<MeshDrawable>()!);
            var bounds = text.Bounds;
            Assert.True(bounds.Min.X >= min.X - 1e-3f && bounds.Max.X <= max.X + 1e-3f, $"{when}: {name} shows at {bounds.Min.X}..{bounds.Max.X}, beyond its panel's {min.X}..{max.X}");
        }

        var cardBackdrop = screen.FindChild("CardBackdrop")!.Get<MeshDrawable>()!;
        var (cardsMin, cardsMax) = SampleMapTests.Rectangle(cardBackdrop, cardBackdrop.SharedMesh!.Vertices);
        // Each hint is centred on its panel's full width, compared to three decimals. A hint that
        // followed the camera, or was centred on the drawn part, would fail midway through a
        // slide.
        Assert.Equal((wholeMin.X + wholeMax.X) / 2, screen.FindChild("MapHint")!.Position.X, 3);
        Assert.Equal((cardsMin.X + cardsMax.X) / 2, screen.FindChild("CardHint")!.Position.X, 3);
        return mapDrawn && cardsDrawn;
    }

    /// <summary>
    /// Taps the key for 3 frames, then waits 90 so that a slide or zoom is over when the caller
    /// checks or presses again.
    /// </summary>
    private static void Press(World world, int key)
    {
        world.Input.Feed.KeyDown(key);
        world.RunFrames(3);
        world.Input.Feed.KeyUp(key);
        world.RunFrames(90);
    }

    /// <summary>
    /// Plays a touch as mouse button 0 held for two frames at the arrow's projected pixel. Just two
    /// frames follow the release, so the caller has to run those needed by the slide it starts.
    /// </summary>
    private static void Touch(World world, Camera camera, Entity button)
    {
        var pixel = camera.WorldToScreen(button.Position);
        world.Input.Feed.MouseMove(pixel.X, pixel.Y);
        world.Input.Feed.MouseButton(0, true);
        world.RunFrames(2);
        world.Input.Feed.MouseButton(0, false);
        world.RunFrames(2);
    }
}
