using System.Linq;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Persistence;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The shipped map opened by its key wherever the route takes the player, the rest of the route visited.</summary>
public sealed class SampleMapRouteTests
{
    private static readonly string[] Route = ["101Home", "102Cellar", "103Garden", "104Well", "105Keep", "301Furnace", "601Foundry"];

    /// <summary>
    /// The scene the player is resumed in, its checkpoint, the object the player is put at, and the scene whose room is
    /// marked, with a trailing B where the room is the scene's extension drawn apart (the keep's corridor past the
    /// furnace lies between the furnace and the foundry, far from the keep's halls).
    /// </summary>
    public static TheoryData<string, int, string?, string> Places => new()
    {
        { "101Home", 0, null, "101Home" },
        { "101Home", 2, "/101Home/Markers/BeyondTrailFence", "101Home" },
        { "101Home", 0, "/101Home/Gallery/ArrivalPipe", "101Home" },
        { "102Cellar", 0, null, "102Cellar" },
        { "102Cellar", 0, "/102Cellar/WestGallery/Markers/BeforeTrap", "102Cellar" },
        { "102Cellar", 0, "/102Cellar/EastGallery/Markers/BeforeRock", "102Cellar" },
        { "103Garden", 0, null, "103Garden" },
        { "104Well", 0, null, "104Well" },
        { "104Well", 0, "/104Well/Gallery/Markers/LampRoom", "104Well" },
        { "104Well", 0, "/104Well/Markers/BeforeCrown", "104Well" },
        { "105Keep", 0, null, "105Keep" },
        { "105Keep", 0, "/105Keep/Markers/AfterChase", "105Keep" },
        { "105Keep", 0, "/105Keep/Markers/AtTheFurnace", "301Furnace" },
        { "301Furnace", 1, null, "301Furnace" },
        { "301Furnace", 1, "/301Furnace/Areas/Arena", "301Furnace" },
        { "105Keep", 0, "/105Keep/Markers/PastTheFurnace", "105KeepB" },
        { "105Keep", 0, "/105Keep/Markers/AtTheFoundry", "601Foundry" },
        { "601Foundry", 1, null, "601Foundry" },
        { "601Foundry", 1, "/105Keep/Markers/PastTheFoundry", "601Foundry" },
        { "105Keep", 0, "/105Keep/Markers/BackInTheWell", "104Well" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_players_room_alone_pulses_and_stays_well_above_every_visited_room_wherever_the_route_goes(string scene, int checkpoint, string? place, string marked)
    {
        var extension = marked.EndsWith('B');
        var markedScene = extension ? marked[..^1] : marked;
        using var saves = new SaveWorld();
        var world = saves.World;
        SavedGame.NewGame(1);
        var gear = world.Resources.Load<Entity>("Templates/Player")!.Get<Player>()!;
        (gear.haveGlove, gear.haveBlink, gear.haveSuit, gear.haveStaff) = (true, true, true, true);
        SavedGame.SaveGear(gear);
        foreach (var visited in Route)
        {
            SavedGame.SetSceneDetected(visited, true);
        }

        SavedGame.SaveCheckpoint(scene, checkpoint);
        GameStartup.Boot(world);
        GameWorld.LoadGameByPointer(world, scene);
        if (place is not null)
        {
            world.RunFramesUntil(() => world.Find(place) is not null, 300, place);
            Player.player!.Entity.Position = world.Find(place)!.Position;
            world.RunFramesUntil(() => Scene.allScenes.Exists(s => s.Entity.Name == markedScene && s.turnedOn), 60, markedScene + " turned on");

            // The area left behind notices the player gone at its next look, a tenth of a second on.
            world.RunFrames(30);
        }

        var loader = SampleMapTests.OpenMap(world);
        world.RunFrames(30);
        var map = loader.activeMap!;
        var room = (extension ? map.roomExtensions : map.rooms)[SceneIndexRegister.GetIndex(markedScene)];
        var pulsing = map.rooms.Where(r => r.Value.state == MapElementState.Pulse).Select(r => SceneIndexRegister.GetInternalName(r.Key))
            .Concat(map.roomExtensions.Where(r => r.Value.state == MapElementState.Pulse).Select(r => SceneIndexRegister.GetInternalName(r.Key) + "B"))
            .ToList();
        Assert.Equal([marked], pulsing);
        if (extension)
        {
            // The corridor past the furnace is drawn on the way from the furnace to the foundry.
            var furnace = map.rooms[SceneIndexRegister.GetIndex("301Furnace")].Entity.Position;
            var foundry = map.rooms[SceneIndexRegister.GetIndex("601Foundry")].Entity.Position;
            Assert.InRange(room.Entity.Position.X, furnace.X, foundry.X);
            Assert.Equal(furnace.Y, room.Entity.Position.Y, 3);
        }

        var visitedRooms = map.rooms.Values.Where(r => r.state == MapElementState.High).ToList();
        Assert.NotEmpty(visitedRooms);

        // Over a whole cycle of the pulse the room is never near a visited room's brightness, and it visibly beats.
        float low = 1, high = 0, visitedMost = 0;
        for (var frame = 0; frame < 90; frame++)
        {
            world.RunFrame();
            low = System.Math.Min(low, room.Alpha);
            high = System.Math.Max(high, room.Alpha);
            visitedMost = System.Math.Max(visitedMost, visitedRooms.Max(r => r.Alpha));
        }

        Assert.True(low - visitedMost >= 0.25f, $"{marked} dims to {low}, visited rooms show {visitedMost}");
        Assert.True(high - low >= 0.15f, $"{marked} pulses only between {low} and {high}");
        var scale = room.Entity.LossyScale;
        Assert.True(SampleMapTests.DrawnArea(room.Entity.Get<MeshDrawable>()!) > 0.5f * scale.X * scale.Y, marked + "'s room is cut away");
    }
}
