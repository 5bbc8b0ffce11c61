/*
 * Drives a world with shipped content through fed key presses and measures what the map screen
 * draws. The tests start a new game at home, then reach the map by its key or through the pause
 * menu, and take the open map from the static menu loader. AssertInside does the geometric work:
 * it derives the visible window from the backdrop, the camera and two bars, then compares each
 * enabled quad's uncut shape with the mesh it draws now. Drawn, Rectangle and DrawnArea supply
 * those measurements in world space. Each test ends by requiring a log without warnings.
 */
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
    /// <summary>The world-space area a quad draws now.</summary>
    public static float DrawnArea(MeshDrawable quad)
    {
        var (min, max) = Drawn(quad);
        // A quad collapsed to a line or a point gives 0, which AssertInside accepts as cut away.
        return (max.X - min.X) * (max.Y - min.Y);
    }

    /// <summary>The world rectangle a quad draws now.</summary>
    internal static (Vector2 Min, Vector2 Max) Drawn(MeshDrawable quad) => Rectangle(quad, quad.HasOwnMesh ? quad.Mesh.Vertices : quad.SharedMesh!.Vertices);

    /// <summary>The world rectangle of a quad with these vertices.</summary>
    internal static (Vector2 Min, Vector2 Max) Rectangle(MeshDrawable quad, Vector3[] vertices)
    {
        // The extremes start inverted so that the first vertex replaces both. With no vertices
        // they come back as they are, min above max.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var vertex in vertices)
        {
            // Vertices are local to the quad, so they pass through its entity first; panning the
            // map therefore changes the result. Depth is dropped, and the rectangle is aligned to
            // the world's axes.
            var world = quad.Entity.TransformPoint(vertex);
            min = Vector2.Min(min, new Vector2(world.X, world.Y));
            max = Vector2.Max(max, new Vector2(world.X, world.Y));
        }

        return (min, max);
    }

    /// <summary>A new game at home with the map opened by its key, as a player opens it; the menus' loader.</summary>
    internal static MenuPrefabLoader OpenMapAtHome(World world)
    {
        GameWorld.NewGameAtHome(world);
        MenuPrefabLoader.loader!.InGameActive();
        return OpenMap(world);
    }

    /// <summary>Opens the map by its key and waits for it; the menus' loader.</summary>
    internal static MenuPrefabLoader OpenMap(World world)
    {
        GameWorld.Press(world, KeyCodes.Tab);
        var loader = MenuPrefabLoader.loader!;
        // Waits for the flag and the object together, because callers read activeMap straight
        // after this without a null check.
        world.RunFramesUntil(() => loader.mapActive && loader.activeMap is not null, 60, "the map");
        return loader;
    }

    [Fact]
    public void Every_room_passage_and_label_is_drawn_up_to_the_panels_visible_edges_and_no_further_and_the_title_and_hint_stay_on_screen_when_zoomed()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var loader = OpenMapAtHome(world);
        world.RunFrames(60);
        var map = loader.activeMap!;
        var screen = loader.activeMapObject!;
        var controller = screen.GetInChildren<MapScreenMovementController>()!;
        var camera = controller.mapCamera!;
        AssertInside(map, camera);

        // The key stays down for two frames, and the zoom then runs over later frames, so the wait
        // watches the camera's half height come within 0.01 of 5, a view 10 units high.
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFrames(2);
        world.Input.Feed.KeyUp(KeyCodes.Space);
        world.RunFramesUntil(() => System.MathF.Abs(camera.OrthographicHalfHeight - 5) < 0.01f, 300, "the map zoomed in");
        Assert.Equal(ScreenType.MapFocused, controller.currentScreen);
        // The same check serves both zooms because it reads the window's sides from the camera
        // anew on each call.
        AssertInside(map, camera);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_map_is_drawn_whole_from_its_first_drawn_frame_its_rooms_cut_to_the_window_and_its_key_lit()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        GameWorld.NewGameAtHome(world);
        var loader = MenuPrefabLoader.loader!;
        loader.InGameActive();
        world.Input.Feed.KeyDown(KeyCodes.Tab);
        var drawn = 0;
        for (var frame = 0; frame < 8; frame++)
        {
            world.RunFrame();
            // Fed on each pass, but only the first one ends the press: Tab is down for a single
            // frame and the loop then watches the map open.
            world.Input.Feed.KeyUp(KeyCodes.Tab);
            var camera = loader.activeMapObject?.GetInChildren<Camera>(includeInactive: true);
            // A frame counts only when the camera exists, is enabled and stands in an active
            // hierarchy. The search above includes inactive objects, so a camera that is present
            // but not yet drawing is found and turned away here.
            if (camera is not { Enabled: true } || !camera.Entity.ActiveInHierarchy)
            {
                continue;
            }

            drawn++;
            var map = loader.activeMap!;
            AssertInside(map, camera);
            Assert.True(map.rooms[SceneIndexRegister.GetIndex("101Home")].Alpha > 0.3f, "the player's room is not lit on drawn frame " + drawn);
            var swatches = new List<MapLegendSwatch>();
            loader.activeMapObject!.GetAllInChildren(swatches);
            Assert.Equal(3, swatches.Count);
            Assert.All(swatches, s => Assert.True(s.Entity.Get<MapElement>()!.Alpha > 0.1f, s.Entity.Name + " of the key is not lit on drawn frame " + drawn));
        }

        // Without this count the loop would pass even if the map never appeared, as its checks run
        // on drawn frames only. Of the eight frames, at most two may go by before or without
        // drawing.
        Assert.True(drawn >= 6, "the map drew only " + drawn + " of its first frames");
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_storys_map_draws_none_of_the_challenges_arenas_even_panned_over_their_row()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var loader = OpenMapAtHome(world);
        world.RunFrames(30);
        var map = loader.activeMap!;
        Assert.Empty(SampleChallengeMapTests.ArenasShown(map));

        // Panned down by the up key, the row above the route comes into the window: it stays empty.
        world.Input.Feed.KeyDown('w');
        world.RunFrames(40);
        world.Input.Feed.KeyUp('w');
        world.RunFrames(10);
        Assert.Empty(SampleChallengeMapTests.ArenasShown(map));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    // Every quad below the map draws what of it lies inside the backdrop, as far as the camera sees it, between the
    // bands behind the title and the hint, and no less; every label shown fits there wholly; the player's room is
    // drawn; the title and the hint lie on screen, readable.
    private static void AssertInside(QuorlTowerMap map, Camera camera)
    {
        var backdrop = map.backdropTransform!.Get<MeshDrawable>()!.Bounds;
        var viewMin = camera.ViewportToWorld(Vector3.Zero);
        var viewMax = camera.ViewportToWorld(Vector3.One);
        // The larger of the lower corners and the smaller of the upper ones give the overlap of
        // backdrop and view.
        var windowMin = Vector2.Max(new Vector2(backdrop.Min.X, backdrop.Min.Y), new Vector2(viewMin.X, viewMin.Y));
        var windowMax = Vector2.Min(new Vector2(backdrop.Max.X, backdrop.Max.Y), new Vector2(viewMax.X, viewMax.Y));
        // The bars set both vertical edges outright, replacing those just computed: the window
        // runs from the top of the hint's bar to the bottom of the title's. Backdrop and view thus
        // decide only the left and right edges.
        windowMax.Y = Drawn(map.Entity.Root.FindChild("Title/Bar")!.Get<MeshDrawable>()!).Min.Y;
        windowMin.Y = Drawn(map.Entity.Root.FindChild("Hint/Bar")!.Get<MeshDrawable>()!).Max.Y;
        bool Inside(Vector2 min, Vector2 max) =>
            min.X >= windowMin.X - 1e-3f && min.Y >= windowMin.Y - 1e-3f && max.X <= windowMax.X + 1e-3f && max.Y <= windowMax.Y + 1e-3f;

        var quads = new List<MeshDrawable>();
        map.Entity.GetAllInChildren(quads);
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(quads);
        foreach (var quad in quads.Where(q => q.Enabled))
        {
            // The shared mesh holds the uncut quad, while Drawn prefers the quad's own mesh when
            // it has one. Comparing the two shows whether the cut is right.
            var (whole, wholeMax) = Rectangle(quad, quad.SharedMesh!.Vertices);
            var keptMin = Vector2.Max(whole, windowMin);
            var keptMax = Vector2.Min(wholeMax, windowMax);
            // With a window from -6 to 6 across, a quad from 4 to 8 keeps 4 to 6. One from 7 to 9
            // gets 7 as its lower and 6 as its upper edge, so nothing is left and it must draw
            // practically no area. Merely touching the edge counts as outside too.
            if (keptMax.X <= keptMin.X || keptMax.Y <= keptMin.Y)
            {
                Assert.True(DrawnArea(quad) < 1e-4f, quad.Entity.Path + " lies beyond the window and still draws");
                continue;
            }

            var (min, max) = Drawn(quad);
            // Both corners must match, so a quad cut too far fails just as one cut too little
            // does.
            Assert.True(Vector2.Distance(min, keptMin) < 1e-3f && Vector2.Distance(max, keptMax) < 1e-3f, $"{quad.Entity.Path} draws {min}..{max}, not {keptMin}..{keptMax}");
        }

        var labels = new List<TextDrawable>();
        map.Entity.GetAllInChildren(labels);
        // Labels are not compared with a cut shape: one that is enabled has to fit whole, and a
        // disabled one is passed over.
        foreach (var label in labels.Where(l => l.Enabled))
        {
            var bounds = label.Bounds;
            Assert.True(Inside(new Vector2(bounds.Min.X, bounds.Min.Y), new Vector2(bounds.Max.X, bounds.Max.Y)), label.Text + " shows beyond the window");
        }

        var home = map.rooms[SceneIndexRegister.GetIndex("101Home")];
        // The loop above accepts quads that are cut away entirely, so the home room needs its own
        // proof that it still draws more than one square unit.
        Assert.True(DrawnArea(home.Entity.Get<MeshDrawable>()!) > 1, "the player's room is cut away");
        Assert.Contains(labels, l => l.Enabled && l.Text == "Home");

        foreach (var name in new[] { "Title", "MapHint" })
        {
            var text = map.Entity.Root.FindChild(name)!.Get<TextDrawable>()!;
            var bounds = text.Bounds;
            // The bounds' lower corner is taken as the lower one on screen as well; the height
            // check below depends on that order.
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
        // Stops as soon as Map is selected, after six presses at most. If it is never reached,
        // Return acts on another entry and the wait for the map fails.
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
        // Home is the first name of the route and is left out here, since it pulses as the
        // player's room.
        Assert.All(route[1..], scene => Assert.Equal(MapElementState.Low, map.rooms[SceneIndexRegister.GetIndex(scene)].state));

        // Every text of the screen reads at 1280x720 through the map's camera.
        var camera = map.Entity.Root.GetInChildren<Camera>()!;
        var texts = new List<TextDrawable>();
        map.Entity.Root.GetAllInChildren(texts);
        Assert.Contains(texts, t => t.Text == "Furnace");
        // The view is twice the half height tall. At a half height of 5 a unit covers 720 / 10 =
        // 72 pixels, so a text of font size 50 and character size 0.5 is 0.25 units or 18 pixels
        // high, above the 12 required.
        var pixelsPerUnit = 720 / (2 * camera.OrthographicHalfHeight);
        Assert.All(texts, t => Assert.True(t.FontSize * t.CharacterSize / 100f * pixelsPerUnit >= 12, t.Entity.Path + " is under 12 px"));

        // The move keys pan the map; Tab closes it and the game goes on.
        var before = map.Entity.LocalPosition;
        world.Input.Feed.KeyDown('a');
        world.RunFrames(30);
        world.Input.Feed.KeyUp('a');
        Assert.True(map.Entity.LocalPosition.X > before.X + 0.5f, "the map moves right, showing what lies left");
        // Compared to three decimals: a sideways key must not shift the map vertically.
        Assert.Equal(before.Y, map.Entity.LocalPosition.Y, 3);

        GameWorld.Press(world, KeyCodes.Tab);
        world.RunFramesUntil(() => !loader.mapActive, 30, "the map closed");
        Assert.Null(world.Find("/Map"));
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }
}
