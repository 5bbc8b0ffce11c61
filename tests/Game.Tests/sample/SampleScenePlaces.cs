using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// The places a player meets on the route and in the challenge levels, each entered as a player gets there: a route
/// checkpoint by a saved game loaded from the main menu with every ability, a challenge level from the Challenge list.
/// </summary>
internal static class SampleScenePlaces
{
    /// <summary>Scene, checkpoint index for a route scene, and the Challenge list's entry for a challenge level.</summary>
    public static TheoryData<string, int, string> All() => new()
    {
        { "101Home", 0, "" },
        { "101Home", 2, "" },
        { "102Cellar", 0, "" },
        { "103Garden", 0, "" },
        { "104Well", 0, "" },
        { "105Keep", 0, "" },
        { "301Furnace", 1, "" },
        { "601Foundry", 1, "" },
        { "103GardenChallenge", 0, "Level5" },
        { "301FurnaceChallenge", 0, "Level0" },
        { "501AviaryChallenge", 0, "Level1" },
        { "601FoundryChallenge", 0, "Level6" },
        { "708MoatChallenge", 0, "Level2" },
        { "801BattlementsChallenge", 0, "Level3" },
        { "912OrbShaftChallenge", 0, "Level7" },
        { "950ThroneChallenge", 0, "Level4" },
    };

    /// <summary>Boots the world into the place and runs until the player stands there and the camera has settled.</summary>
    public static void Enter(World world, string scene, int checkpoint, string entry)
    {
        if (entry.Length == 0)
        {
            SavedGame.NewGame(1);
            var gear = world.Resources.Load<Entity>("Templates/Player")!.Get<Player>()!;
            (gear.haveGlove, gear.haveBlink, gear.haveSuit, gear.haveStaff) = (true, true, true, true);
            SavedGame.SaveGear(gear);
            SavedGame.SaveCheckpoint(scene, checkpoint);
            GameStartup.Boot(world);
            GameWorld.LoadGameByPointer(world, scene);
        }
        else
        {
            SampleChallengeStart.Boot(world, entry, scene);
        }

        world.RunFrames(150);
    }
}
