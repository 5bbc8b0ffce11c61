/*
 * Starts each challenge level from its menu entry, opens the map there and compares the state of
 * the map's rooms with the one room expected. Levels supplies the rows, and ArenasShown reduces
 * the map to the arenas visible on it, by room or by label, so that one list comparison covers
 * both the arena that must show and those that must not.
 */
using System.Collections.Generic;
using System.Linq;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// The map opened in each level of the Challenge list marks that level's room, and no other, as where the player is;
/// of the arenas off the story's route, it shows that level's alone.
/// </summary>
public sealed class SampleChallengeMapTests
{
    private static readonly (string Scene, string Label)[] Arenas =
        [("708Moat", "Moat"), ("501Aviary", "Aviary"), ("801Battlements", "Battlements"), ("912OrbShaft", "Orb Shaft"), ("950Throne", "Throne Room")];

    /// <summary>The scenes of the arenas whose room or label the map draws now.</summary>
    public static List<string> ArenasShown(QuorlTowerMap map)
    {
        var labels = new List<TextDrawable>();
        map.Entity.GetAllInChildren(labels);
        var shown = new List<string>();
        foreach (var (scene, label) in Arenas)
        {
            var room = map.rooms[SceneIndexRegister.GetIndex(scene)];
            // A room counts as drawn only if it is active, has an alpha above 0.01 and has some
            // area left; an alpha of 0.005 is as good as hidden. An enabled label is enough by
            // itself, even with its room hidden.
            var drawn = room.Entity.ActiveInHierarchy && room.Alpha > 0.01f && SampleMapTests.DrawnArea(room.Entity.Get<MeshDrawable>()!) > 0;
            if (drawn || labels.Exists(t => t.Enabled && t.Text == label))
            {
                shown.Add(scene);
            }
        }

        return shown;
    }

    /// <summary>
    /// The last column is the scene the map knows the room by, which is the challenge scene's name
    /// without its "Challenge" ending.
    /// </summary>
    public static TheoryData<string, string, string> Levels() => new()
    {
        { "Level5", "103GardenChallenge", "103Garden" },
        { "Level0", "301FurnaceChallenge", "301Furnace" },
        { "Level1", "501AviaryChallenge", "501Aviary" },
        { "Level6", "601FoundryChallenge", "601Foundry" },
        { "Level2", "708MoatChallenge", "708Moat" },
        { "Level3", "801BattlementsChallenge", "801Battlements" },
        { "Level7", "912OrbShaftChallenge", "912OrbShaft" },
        { "Level4", "950ThroneChallenge", "950Throne" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_map_marks_the_challenges_room_alone_and_shows_it(string entry, string scene, string room)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        SampleChallengeStart.Boot(world, entry, scene);
        var loader = SampleMapTests.OpenMap(world);
        world.RunFrames(30);

        var map = loader.activeMap!;
        var pulsing = map.rooms.Where(r => r.Value.state == MapElementState.Pulse).Select(r => SceneIndexRegister.GetInternalName(r.Key)).ToList();
        Assert.Contains(room, pulsing);
        var drawn = map.rooms[SceneIndexRegister.GetIndex(room)];
        // A room may be represented by another element, its mapAgent, which is then the one
        // examined. If A has agent B, then B and every room whose agent is B may pulse; all others
        // must not.
        drawn = drawn.mapAgent ?? drawn;
        Assert.All(map.rooms.Values.Where(r => r != drawn && r.mapAgent != drawn), r => Assert.NotEqual(MapElementState.Pulse, r.state));

        // The map is focused on the room: it is drawn whole, labelled.
        Assert.True(SampleMapTests.DrawnArea(drawn.Entity.Get<MeshDrawable>()!) > 0.9f * drawn.Entity.LossyScale.X * drawn.Entity.LossyScale.Y, room + "'s room is cut away");
        var labels = new List<TextDrawable>();
        map.Entity.GetAllInChildren(labels);
        Assert.Contains(labels, t => t.Enabled && t.Text == SceneIndexRegister.GetName(SceneIndexRegister.GetIndex(room)));
        // For 708Moat the list must be exactly that scene; for 301Furnace, which is not among the
        // arenas, it must be empty.
        Assert.Equal(Arenas.Any(a => a.Scene == room) ? [room] : [], ArenasShown(map));
        Assert.Empty(log.At(LogLevel.Warning));
    }
}
