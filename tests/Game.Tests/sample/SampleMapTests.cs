using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The shipped map opened from the pause menu by keys: a room for each scene of the route, legible, panned by the move keys.</summary>
public sealed class SampleMapTests
{
    // The paddings of the zoomed map: the blend towards them stops short, leaving a little more room free.
    private const float ZoomedVertical = 0.01231344f;
    private const float ZoomedLeft = 0;
    private const float ZoomedRight = 0.1092751f;

    /// <summary>The world-space area a quad draws now.</summary>
    public static float DrawnArea(MeshDrawable quad)
    {
        var (min, max) = Drawn(quad);
        return (max.X - min.X) * (max.Y - min.Y);
    }

    private static (Vector2 Min, Vector2 Max) Drawn(MeshDrawable quad)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var vertex in quad.HasOwnMesh ? quad.Mesh.Vertices : quad.SharedMesh!.Vertices)
        {
            var world = quad.Entity.TransformPoint(vertex);
            min = Vector2.Min(min, new Vector2(world.X, world.Y));
            max = Vector2.Max(max, new Vector2(world.X, world.Y));
        }

        return (min, max);
    }

    [Fact]
    public void Every_room_passage_and_label_stays_inside_the_panel_less_its_paddings_and_the_title_and_hint_stay_on_screen_when_zoomed()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        GameWorld.NewGameAtHome(world);
        var loader = MenuPrefabLoader.loader!;
        loader.InGameActive();
        GameWorld.Press(world, KeyCodes.Tab);
        world.RunFramesUntil(() => loader.mapActive && loader.activeMap is not null, 60, "the map");
        world.RunFrames(60);
        var map = loader.activeMap!;
        var screen = loader.activeMapObject!;
        var controller = screen.GetInChildren<MapScreenMovementController>()!;
        var camera = controller.mapCamera!;
        AssertInside(map, camera, (float)controller.shaderVerticalPadding, (float)controller.shaderLeftPadding, (float)controller.shaderRightPadding);

        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFrames(2);
        world.Input.Feed.KeyUp(KeyCodes.Space);
        world.RunFramesUntil(() => System.MathF.Abs(camera.OrthographicHalfHeight - 5) < 0.01f, 300, "the map zoomed in");
        Assert.Equal(ScreenType.MapFocused, controller.currentScreen);
        AssertInside(map, camera, ZoomedVertical, ZoomedLeft, ZoomedRight);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    // Every quad below the map draws inside the backdrop, as far as the camera sees it, less the paddings, and every
    // label shown fits there wholly; the player's room is drawn; the title and the hint lie on screen, readable.
    private static void AssertInside(QuorlTowerMap map, Camera camera, float vertical, float left, float right)
    {
        var backdrop = map.backdropTransform!.Get<MeshDrawable>()!.Bounds;
        var viewMin = camera.ViewportToWorld(Vector3.Zero);
        var viewMax = camera.ViewportToWorld(Vector3.One);
        var panelMin = Vector2.Max(new Vector2(backdrop.Min.X, backdrop.Min.Y), new Vector2(viewMin.X, viewMin.Y));
        var panelMax = Vector2.Min(new Vector2(backdrop.Max.X, backdrop.Max.Y), new Vector2(viewMax.X, viewMax.Y));
        var size = panelMax - panelMin;
        var windowMin = panelMin + new Vector2(size.X * left, size.Y * vertical) - new Vector2(1e-3f);
        var windowMax = panelMax - new Vector2(size.X * right, size.Y * vertical) + new Vector2(1e-3f);
        bool Inside(Vector2 min, Vector2 max) => min.X >= windowMin.X && min.Y >= windowMin.Y && max.X <= windowMax.X && max.Y <= windowMax.Y;

        var quads = new List<MeshDrawable>();
        map.Entity.GetAllInChildren(quads);
        Assert.NotEmpty(quads);
        foreach (var quad in quads.Where(q => q.Enabled && DrawnArea(q) > 0))
        {
            var (min, max) = Drawn(quad);
            Assert.True(Inside(min, max), $"{quad.Entity.Path} draws {min}..{max} beyond {windowMin}..{windowMax}");
        }

        var labels = new List<TextDrawable>();
        map.Entity.GetAllInChildren(labels);
        foreach (var label in labels.Where(l => l.Enabled))
        {
            var bounds = label.Bounds;
            Assert.True(Inside(new Vector2(bounds.Min.X, bounds.Min.Y), new Vector2(bounds.Max.X, bounds.Max.Y)), label.Text + " shows beyond the window");
        }

        var home = map.rooms[SceneIndexRegister.GetIndex("101Home")];
        Assert.True(DrawnArea(home.Entity.Get<MeshDrawable>()!) > 1, "the player's room is cut away");
        Assert.Contains(labels, l => l.Enabled && l.Text == "Home");

        foreach (var name in new[] { "Title", "Hint" })
        {
            var text = map.Entity.Root.FindChild(name)!.Get<TextDrawable>()!;
            var bounds = text.Bounds;
            var a = camera.WorldToScreen(bounds.Min);
            var b = camera.WorldToScreen(bounds.Max);
            Assert.True(a.X >= 0 && a.Y >= 0 && b.X <= camera.PixelWidth && b.Y <= camera.PixelHeight, $"{name} lies off screen at {a}..{b}");
            Assert.True(b.Y - a.Y >= 12, name + " is under 12 px");
        }
    }

    [Fact]
    public void The_pause_menus_map_shows_a_labelled_room_for_every_route_scene_marks_home_and_pans_by_the_move_keys()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        GameWorld.NewGameAtHome(world);
        var loader = MenuPrefabLoader.loader!;
        loader.InGameActive();

        GameWorld.Press(world, KeyCodes.Escape);
        var pause = loader.activeMenu!;
        world.RunFramesUntil(() => !pause.allInputLocked, 120, "the pause entries");
        for (var i = 0; i < 6 && pause.currentlySelectedButton?.Entity.Name != "Map"; i++)
        {
            GameWorld.Press(world, KeyCodes.DownArrow);
        }

        GameWorld.Press(world, KeyCodes.Return);
        world.RunFramesUntil(() => loader.mapActive && loader.activeMap is not null, 60, "the map");
        world.RunFrames(30);
        var map = loader.activeMap!;

        string[] route = ["101Home", "102Cellar", "103Garden", "104Well", "105Keep", "301Furnace", "601Foundry"];
        foreach (var scene in route)
        {
            Assert.True(map.rooms.ContainsKey(SceneIndexRegister.GetIndex(scene)), "no room for " + scene);
        }

        Assert.Equal(MapElementState.Pulse, map.rooms[SceneIndexRegister.GetIndex("101Home")].state);
        Assert.All(route[1..], scene => Assert.Equal(MapElementState.Low, map.rooms[SceneIndexRegister.GetIndex(scene)].state));

        // Every text of the screen reads at 1280x720 through the map's camera.
        var camera = map.Entity.Root.GetInChildren<Camera>()!;
        var texts = new List<TextDrawable>();
        map.Entity.Root.GetAllInChildren(texts);
        Assert.Contains(texts, t => t.Text == "Furnace");
        var pixelsPerUnit = 720 / (2 * camera.OrthographicHalfHeight);
        Assert.All(texts, t => Assert.True(t.FontSize * t.CharacterSize / 100f * pixelsPerUnit >= 12, t.Entity.Path + " is under 12 px"));

        // The move keys pan the map; Tab closes it and the game goes on.
        var before = map.Entity.LocalPosition;
        world.Input.Feed.KeyDown('a');
        world.RunFrames(30);
        world.Input.Feed.KeyUp('a');
        Assert.True(map.Entity.LocalPosition.X > before.X + 0.5f, "the map moves right, showing what lies left");
        Assert.Equal(before.Y, map.Entity.LocalPosition.Y, 3);

        GameWorld.Press(world, KeyCodes.Tab);
        world.RunFramesUntil(() => !loader.mapActive, 30, "the map closed");
        Assert.Null(world.Find("/Map"));
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }
}
