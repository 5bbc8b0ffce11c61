/*
 * Checks the tower map: how rooms are found by name, how their states rise, what the focus
 * targets, and how rooms and labels are cut to the visible window. Map builds a small scene around
 * a QuorlTowerMap, loads it and returns it with its world, which each test must dispose. Room adds
 * a room with a one-unit quad, so every expected edge follows from its x position. Tests that read
 * drawn meshes or visibility run one more frame first, as the map updates them while frames run.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class QuorlTowerMapTests
{
    /// <summary>
    /// Builds and loads the scene. The rooms callback fills the dynamic parent; the optional screen
    /// callback adds siblings such as a camera and pinned bands, and runs before the map is built.
    /// </summary>
    private static (TestWorld Test, QuorlTowerMap Map) Map(System.Action<EntityBuilder> rooms, System.Action<EntityBuilder>? screen = null)
    {
        var test = new TestWorld();
        test.Scenes.Register("MapScene", scene =>
        {
            Entity? dynamicRooms = null;
            Entity? backdrop = null;
            scene.Root.Child("Backdrop", b =>
            {
                backdrop = b.Entity;
                b.Add<MeshDrawable>(m => m.SharedMesh = Quad(4));
            });
            screen?.Invoke(scene.Root);
            scene.Root.Child("Map", m => m
                .Child("Dynamic", d =>
                {
                    dynamicRooms = d.Entity;
                    rooms(d);
                })
                .Add<QuorlTowerMap>(q =>
                {
                    q.dynamic = true;
                    q.dynamicRoomsParent = dynamicRooms;
                    q.backdropTransform = backdrop;
                }));
        });
        test.Scenes.Load("MapScene");
        // Two frames let the map start up and collect its rooms, so callers can read rooms at
        // once.
        test.RunFrames(2);
        return (test, test.World.FindOfType<QuorlTowerMap>()!);
    }

    private static Mesh Quad(float half)
    {
        var mesh = new Mesh("Quad");
        // Corners run from bottom left anticlockwise, with UVs in the same order, so index 0 is
        // the bottom left corner and index 2 the top right.
        mesh.SetVertices([new(-half, -half, 0), new(half, -half, 0), new(half, half, 0), new(-half, half, 0)]);
        mesh.SetUvs([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        return mesh;
    }

    private static void Room(EntityBuilder parent, string name, float x, System.Action<MapElement>? setup = null) =>
        parent.Child(name, r => r.At(x, 0)
            .Add<MeshDrawable>(m => m.SharedMesh = Quad(0.5f))
            .Add<MapElement>(e => setup?.Invoke(e)));

    [Fact]
    public void Children_named_by_scene_index_fill_the_rooms_and_a_trailing_b_the_extensions_and_other_names_are_ignored()
    {
        var (test, map) = Map(d =>
        {
            // Both names give key 7 and differ only in the dictionary they go to. A lone B has no
            // number, so it ends up in neither.
            Room(d, "7", 0);
            Room(d, "7B", 1);
            Room(d, "map", 2);
            Room(d, "B", 3);
        });
        using var world = test;

        Assert.Equal([7], map.rooms.Keys);
        Assert.Equal([7], map.roomExtensions.Keys);
        Assert.Equal("7B", map.roomExtensions[7].Entity.Name);
        Assert.False(QuorlTowerMap.ParseRoomName("map", out _, out _));
    }

    [Fact]
    public void States_never_fall_and_an_agent_rises_to_the_highest_state_it_draws_for()
    {
        var (test, map) = Map(d =>
        {
            Room(d, "1", 0);
            Room(d, "2", 1);
        });
        using var world = test;
        var element = map.rooms[1];
        // Low after High and High after Pulse are both ignored, which fixes the order as Low,
        // High, Pulse.
        element.state = MapElementState.High;
        element.state = MapElementState.Low;
        Assert.Equal(MapElementState.High, element.state);
        element.state = MapElementState.Pulse;
        element.state = MapElementState.High;
        Assert.Equal(MapElementState.Pulse, element.state);

        var agent = map.rooms[2];
        agent.isMapAgent = true;
        // The highest state sits between two low ones, so taking the first or the last proxy would
        // give Low and fail.
        foreach (var proxyState in new[] { MapElementState.Low, MapElementState.High, MapElementState.Low })
        {
            var proxy = test.World.CreateEntity("Proxy").Add<MapElement>();
            proxy.state = proxyState;
            agent.proxyList.Add(proxy);
        }

        agent.UpdateStateByProxies();
        Assert.Equal(MapElementState.High, agent.state);
    }

    [Fact]
    public void An_element_wholly_outside_the_backdrop_is_hidden_and_one_inside_follows_its_curve()
    {
        var curves = default(MapElementAnimationContainer);
        var (test, map) = Map(d =>
        {
            // The container must be built before the rooms, because their setup reads curves as
            // they are created.
            d.Child("Curves", c => c.Add<MapElementAnimationContainer>(a =>
            {
                a.lowAnimation = HermiteCurve.Constant(0.3f);
                curves = a;
            }));
            Room(d, "1", 0, e => e.animationContainer = curves);
            // At x 10 the quad spans 9.5 to 10.5, wholly beyond the backdrop's edge at 4. It
            // shares the curve with room 1, so its alpha of 0 comes from being outside.
            Room(d, "2", 10, e => e.animationContainer = curves);
        });
        using var world = test;
        test.RunFrames(1);

        Assert.True(map.rooms[1].visible);
        Assert.Equal(0.3f, map.rooms[1].Alpha, 3);
        Assert.False(map.rooms[2].visible);
        Assert.Equal(0, map.rooms[2].Alpha);
    }

    [Fact]
    public void Without_a_player_the_focus_uses_no_displacement()
    {
        var (test, map) = Map(d => Room(d, "1", 3));
        using var world = test;

        map.Focus(1, map.rooms[1]);

        // The map moves against the room: one at x 3 is centred by shifting the map 3 to the left
        // of its original position.
        Assert.Equal(map.originalLocalPosition - new Vector3(3, 0, 0), map.targetLocalPosition);
    }

    [Fact]
    public void Quads_and_their_texture_are_cut_at_the_panels_edge_and_labels_show_only_when_they_fit_whole()
    {
        // The backdrop runs from -4 to 4 each way; the paddings go to the materials and cut nothing.
        var (test, map) = Map(d =>
        {
            Room(d, "1", 0);
            // This quad spans 3.25 to 4.25 and is cut at 4. Its right edge falls from 0.5 to 0.25
            // in local units, and three quarters of the width remain, hence the U of 0.75 below.
            Room(d, "2", 3.75f);
            Room(d, "3", 10);
            d.Child("Fits", t => t.At(-1, 0).Add<TextDrawable>(x => x.Text = "Cellar"));
            d.Child("Crosses", t => t.At(3.5f, 0).Add<TextDrawable>(x => x.Text = "Garden"));
        });
        using var world = test;
        map.SetShaderValues(0.25f, 0.125f, 0.25f);
        test.RunFrames(1);

        Assert.Equal(new Vector2(-4, -4), map.windowMin);
        Assert.Equal(new Vector2(4, 4), map.windowMax);
        Assert.Equal(Quad(0.5f).Vertices, Drawn(map.rooms[1]).Vertices);
        var cut = Drawn(map.rooms[2]);
        Assert.Equal(new Vector3(0.25f, 0.5f, 0), cut.Vertices[2]);
        Assert.Equal(new Vector2(0.75f, 1), cut.Uvs[2]);
        Assert.Equal(new Vector2(0, 0), cut.Uvs[0]);
        var gone = Drawn(map.rooms[3]).Vertices;
        // A quad wholly outside keeps its vertices but has them all collapsed onto one point, so
        // it covers no area.
        Assert.All(gone, v => Assert.Equal(gone[0], v));
        Assert.True(test.World.Find("/MapScene/Map/Dynamic/Fits")!.Get<TextDrawable>()!.Enabled);
        Assert.False(test.World.Find("/MapScene/Map/Dynamic/Crosses")!.Get<TextDrawable>()!.Enabled);

        // Moved back inside by hand, the room is whole again.
        map.ManualModeOn();
        // Shifted by a quarter, the room spans 3 to 4 and just fits. Getting 0.5 back shows that
        // each cut starts from the whole quad and not from the last result.
        map.ManualModeSet(new Vector3(-0.25f, 0, 0));
        test.RunFrames(1);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), Drawn(map.rooms[2]).Vertices[2]);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Bands_pinned_over_the_panels_top_and_bottom_end_the_window_at_their_inner_edges_at_any_zoom(float zoom)
    {
        // Orthographic, 5 units up and down: the backdrop's 4 lie in view. The title's band covers the panel above
        // 3, the hint's below -3.5; a label crossing either band's edge is hidden, one between them shows.
        Camera? camera = null;
        var (test, map) = Map(
            d =>
            {
                Room(d, "1", 0);
                d.Child("Under", t => t.At(0, 3.2f).Add<TextDrawable>(x => (x.Text, x.Anchor) = ("Garden", TextAnchor.MiddleCenter)));
                d.Child("Over", t => t.At(0, -3.4f).Add<TextDrawable>(x => (x.Text, x.Anchor) = ("Furnace", TextAnchor.MiddleCenter)));
                d.Child("Between", t => t.At(0, 1).Add<TextDrawable>(x => (x.Text, x.Anchor) = ("Cellar", TextAnchor.MiddleCenter)));
            },
            root =>
            {
                root.Child("Camera", c =>
                {
                    c.At(0, 0, -10);
                    c.Add<Camera>(k => (k.Projection, k.OrthographicHalfHeight) = (CameraProjection.Orthographic, 5));
                    camera = c.Entity.Get<Camera>();
                });
                // The camera child is built first, so camera is already set when the pins take it.
                root.Child("Title", t => t.At(0, 4).Add<MapScreenPin>(p => p.pinCamera = camera)
                    .Child("Bar", b => b.Add<MeshDrawable>(m => m.SharedMesh = Band(-20, -1, 20, 1))));
                root.Child("Hint", t => t.At(0, -4).Add<MapScreenPin>(p => p.pinCamera = camera)
                    .Child("Bar", b => b.Add<MeshDrawable>(m => m.SharedMesh = Band(-20, -1, 20, 0.5f))));
            });
        using var world = test;
        // Changed only after the scene has run, so the pins and the window have to follow a zoom
        // in play, not just the one at start-up.
        camera!.OrthographicHalfHeight = 5 * zoom;
        test.RunFrames(1);

        Assert.Equal(new Vector2(-4, -3.5f * zoom), map.windowMin);
        Assert.Equal(new Vector2(4, 3 * zoom), map.windowMax);
        Assert.True(test.World.Find("/MapScene/Map/Dynamic/Between")!.Get<TextDrawable>()!.Enabled);
        Assert.False(test.World.Find("/MapScene/Map/Dynamic/Under")!.Get<TextDrawable>()!.Enabled);
        Assert.False(test.World.Find("/MapScene/Map/Dynamic/Over")!.Get<TextDrawable>()!.Enabled);
    }

    /// <summary>
    /// Like Quad but with free edges: the bars reach well past the panel's sides, and the hint's
    /// bar is lower above its pin than below.
    /// </summary>
    private static Mesh Band(float left, float bottom, float right, float top)
    {
        var mesh = new Mesh("Band");
        mesh.SetVertices([new(left, bottom, 0), new(right, bottom, 0), new(right, top, 0), new(left, top, 0)]);
        mesh.SetUvs([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        return mesh;
    }

    /// <summary>
    /// Reads Mesh rather than the SharedMesh that Room assigned, since the cut geometry is what the
    /// tests compare.
    /// </summary>
    private static Mesh Drawn(MapElement room) => room.Entity.Get<MeshDrawable>()!.Mesh;
}
