/*
 * Builds small worlds by hand to check card showcases, demo end screens, the way back to the menu,
 * destruction on a player reset and a turret area. The tests create their entities, advance frames
 * and then read back entity state, materials, scenes, clock values or platform calls. Where a test
 * waits for the menu, it first registers that scene with an empty builder, so GetByName turning
 * non-null marks the moment of arrival. The turret test works through an AreaFixture, while the
 * others create a TestWorld and dispose of it when they end.
 */
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class DemoEndAndEventTests
{
    [Theory]
    [InlineData(false, new[] { true, false, true, false, false })]
    [InlineData(true, new[] { true, true, true, true, true })]
    public void The_showcase_shows_found_cards_and_after_the_game_all_with_missing_ones_dimmed(bool complete, bool[] active)
    {
        using var w = new TestWorld();
        var showcase = w.World.CreateEntity("Showcase").Add<CardShowcase>();
        var sprites = new SpriteDrawable[5];
        showcase.cards = new CardShowcase.Card[5];
        for (var i = 0; i < 5; i++)
        {
            var card = w.World.CreateEntity("Card" + i);
            sprites[i] = card.Add<SpriteDrawable>();
            // Slot i stands for database index 10 + i, so the orbs 10 and 12 saved below belong to
            // slots 0 and 2. That gives the row true, false, true, false, false while the game is
            // incomplete.
            showcase.cards[i] = new CardShowcase.Card { card = card, indexInDatabase = 10 + i };
        }

        if (complete)
        {
            SavedGame.SaveEndGame();
        }

        SavedGame.SaveOrbFound((Orb)10);
        SavedGame.SaveOrbFound((Orb)12);
        showcase.UpdateCards();

        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(active[i], showcase.cards[i].card!.ActiveSelf);
        }

        if (complete)
        {
            // Slot 0 was found and keeps full white; slot 1 was not and shows only because the
            // game is complete, so it carries the dimmed, half-transparent tint.
            Assert.Equal(ColorRgba.White, sprites[0].Color);
            Assert.Equal(new ColorRgba(0.568f, 0.568f, 0.568f, 0.505f), sprites[1].Color);
        }
    }

    [Theory]
    [InlineData(KeyCodes.Escape, 32.1)]
    [InlineData(KeyCodes.Space, 94.1)]
    public void The_end_screen_waits_for_its_texts_and_escape_leaves_at_once_while_space_plays_the_movie(int key, double leaves)
    {
        using var w = new TestWorld(frameLength: 100_000_000);
        w.Scenes.Register(ConsoleFirstLoader.MenuScene, static _ => { });
        w.World.CreateEntity("End").Add<EndDemo>();
        w.RunFrames(2);
        w.World.Input.Feed.KeyDown(key);
        w.RunFrames(1);
        w.World.Input.Feed.KeyUp(key);

        // A frame is a tenth of a second here, so the cap of 1200 frames is 120 seconds, beyond
        // the longer wait of 94.1. The three frames already run around the key press are added
        // back below: 318 counted frames give (318 + 3) * 0.1 = 32.1.
        var frames = w.World.RunFramesUntil(() => w.Scenes.GetByName(ConsoleFirstLoader.MenuScene) is not null, 1200);

        Assert.InRange((frames + 3) * 0.1, leaves - 0.3, leaves + 0.3);
    }

    [Fact]
    public void The_demo_menu_loader_leaves_the_game_and_returns_to_the_menu_ten_and_a_half_seconds_after_it_wakes()
    {
        using var w = new TestWorld(frameLength: 100_000_000);
        w.Scenes.Register(ConsoleFirstLoader.MenuScene, static _ => { });
        var manager = w.World.CreateEntity("Manager").Add<MenuPrefabLoader>();
        manager.inGame = true;
        var touch = w.World.CreateEntity("Touch").Add<TouchMobileController>();
        // Starting away from 1 gives the later check for a scale of 1 its meaning.
        w.World.Clock.TimeScale = 2;
        w.World.CreateEntity("Loader").Add<DemoMainMenuLoader>();

        w.World.RunFramesUntil(() => !manager.inGame, 200);
        var left = w.World.Clock.GameTime;
        Assert.InRange(left, 10, 10.25);
        Assert.Equal(1, w.World.Clock.TimeScale);
        Assert.True(touch.touchOverlayEnabled);
        // Leaving the game and loading the menu are two steps: inGame drops after about 10
        // seconds, and the menu must still be absent then. It follows about half a second later,
        // which makes up the ten and a half.
        Assert.Null(w.Scenes.GetByName(ConsoleFirstLoader.MenuScene));

        w.World.RunFramesUntil(() => w.Scenes.GetByName(ConsoleFirstLoader.MenuScene) is not null, 20);
        Assert.InRange(w.World.Clock.GameTime - left, 0.45, 0.65);
    }

    [Fact]
    public void A_respawn_destroys_only_responders_answering_it_with_destruction_also_when_switched_off()
    {
        using var w = new TestWorld();
        var gone = w.World.CreateEntity("Gone");
        var twice = gone.Add<GameEventResponder>();
        var connection = new GameEventConnection { gameEvent = GameEventEventType.PlayerReset, response = GameEventRespondType.Destroy };
        // Listing the same connection twice makes one reset ask for the same entity's destruction
        // two times, which must not fail.
        twice.connections.AddRange([connection, connection]);
        var off = w.World.CreateEntity("Off");
        off.Add<GameEventResponder>().connections.Add(connection);
        var stays = w.World.CreateEntity("Stays");
        stays.Add<GameEventResponder>();
        w.RunFrames(1);

        // A scene that is turned off keeps its objects loaded but switched off.
        off.SetActive(false);
        GameEventResponder.PlayerReset();
        w.RunFrames(1);

        Assert.False(gone.Exists());
        Assert.False(off.Exists());
        Assert.True(stays.Exists());
    }

    [Fact]
    public void The_greenlight_screen_shows_the_cursor_highlights_its_button_and_opens_its_address_on_a_click()
    {
        using var w = new TestWorld(repositoryContent: true);
        w.Scenes.Register(ConsoleFirstLoader.MenuScene, static _ => { });
        var camera = w.World.CreateEntity("Camera");
        camera.Tag = MainCamera.Tag;
        camera.Position = new Vector3(0, 0, -20);
        camera.Add<Camera>();
        var button = w.World.CreateEntity("Button").Add<MeshDrawable>();
        button.SharedMesh = w.Resources.Load<Mesh>("Meshes/ScreenQuad");
        var normal = new Material("Normal");
        var over = new Material("Over");
        button.SharedMaterial = normal;
        var plane = w.World.CreateEntity("Plane");
        var screen = w.World.CreateEntity("Screen");
        screen.LocalScale = new Vector3(2, 1, 1);
        var end = screen.Add<EndDemoGreenlight>();
        end.url = "https://example.org/demo";
        end.greenlightButtonRend = button;
        end.greenlightButtonNormalMat = normal;
        end.greenlightButtonMouseOverMat = over;
        end.mainScreenPlane = plane;
        w.World.Input.Feed.ScreenSize(1000, 1000);
        w.RunFrames(1);
        // Projecting the origin, where the button stands, gives the pixel to point at. The screen
        // size is set beforehand because the projection depends on it.
        var centre = camera.Get<Camera>()!.WorldToScreen(Vector3.Zero);
        w.World.Input.Feed.MouseMove(centre.X, centre.Y);
        w.RunFrames(2);

        Assert.Same(over, button.SharedMaterial);
        w.World.Input.Feed.MouseButton(0, true);
        w.RunFrames(1);
        w.World.Input.Feed.MouseButton(0, false);
        // The pointer leaves in the same frame as the release, so the highlight has to go although
        // a click has just happened.
        w.World.Input.Feed.MouseMove(5, 5);
        w.RunFrames(1);

        Assert.Same(normal, button.SharedMaterial);
        // Comparing the whole list also fixes the order and shows that one click opens the address
        // once.
        Assert.Equal(["Cursor.Visible true", "OpenUrl https://example.org/demo"], w.World.Platform.Calls);
        Assert.Equal(new Vector3(2, 1, 1) / EndDemoGreenlight.DefaultScaleNumber, plane.LocalScale);
        Assert.Null(w.Scenes.GetByName(ConsoleFirstLoader.MenuScene));

        w.World.Input.Feed.KeyDown(KeyCodes.Escape);
        w.RunFrames(2);
        Assert.NotNull(w.Scenes.GetByName(ConsoleFirstLoader.MenuScene));
    }

    [Fact]
    public void The_turret_area_switches_its_turret_on_and_off_each_time_the_player_comes_and_goes()
    {
        using var fixture = new AreaFixture();
        var turret = fixture.Object("Turret", active: false);
        var area = fixture.Area<ActivateTurret>("Area");
        area.target = turret;
        fixture.Body<Player>("P", 10);
        var seen = new List<bool>();
        // The player starts at x = 10, outside the area, and visits it twice, so a trigger that
        // worked only once would fail on the third value.
        foreach (var x in new[] { 0f, 10f, 0f, 10f })
        {
            fixture.Move("P", x);
            fixture.World.RunFramesUntil(fixture.World.Clock.GameTime + 0.3);
            seen.Add(turret.ActiveSelf);
        }

        Assert.Equal([true, false, true, false], seen);
    }
}
