using System.Numerics;
using Brassholm.Engine;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class QuorlTowerMapTests
{
    private static (TestWorld Test, QuorlTowerMap Map) Map(System.Action<EntityBuilder> rooms)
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
            scene.Root.Child("Dynamic", d =>
            {
                dynamicRooms = d.Entity;
                rooms(d);
            });
            scene.Root.Child("Map", m => m.Add<QuorlTowerMap>(q =>
            {
                q.dynamic = true;
                q.dynamicRoomsParent = dynamicRooms;
                q.backdropTransform = backdrop;
            }));
        });
        test.Scenes.Load("MapScene");
        test.RunFrames(2);
        return (test, test.World.FindOfType<QuorlTowerMap>()!);
    }

    private static Mesh Quad(float half)
    {
        var mesh = new Mesh("Quad");
        mesh.SetVertices([new(-half, -half, 0), new(half, -half, 0), new(half, half, 0), new(-half, half, 0)]);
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
        element.state = MapElementState.High;
        element.state = MapElementState.Low;
        Assert.Equal(MapElementState.High, element.state);
        element.state = MapElementState.Pulse;
        element.state = MapElementState.High;
        Assert.Equal(MapElementState.Pulse, element.state);

        var agent = map.rooms[2];
        agent.isMapAgent = true;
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
            d.Child("Curves", c => c.Add<MapElementAnimationContainer>(a =>
            {
                a.lowAnimation = HermiteCurve.Constant(0.3f);
                curves = a;
            }));
            Room(d, "1", 0, e => e.animationContainer = curves);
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

        Assert.Equal(map.originalLocalPosition - new Vector3(3, 0, 0), map.targetLocalPosition);
    }
}
