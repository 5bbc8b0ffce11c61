using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The shipped map opened from the pause menu by keys: a room for each scene of the route, legible, panned by the move keys.</summary>
public sealed class SampleMapTests
{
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

        string[] route = ["101Home", "102Cellar", "103Garden", "103GardenChallenge", "104Well", "105Keep"];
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
        Assert.Contains(texts, t => t.Text == "Garden Challenge");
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
