using System.Linq;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Brassholm.Menus;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests;

public sealed class HomeLevelAllocationTests
{
    private readonly LogCapture log = new();

    [Fact]
    public void A_minute_in_the_shipped_home_with_its_lightning_decor_blinking_platform_creatures_and_box_pool_allocates_nothing()
    {
        using var world = GameWorld.WithContent(log);
        world.Scenes.Load("101Home");
        world.RunFramesUntil(() => Player.player is not null, 20);
        var lightning = world.Find("/101Home/LightningManager")!.Get<LightningManager>()!;
        var pool = world.Find("/101Home/Props/PoolSpawner")!.Get<Spawner>()!.objectPool;

        // Warmed as play would: every pooled box has been out once, and a minute of strikes has grown the kept blocks.
        world.RunFramesUntil(() => pool.All(p => p!.handOuts > 0), 6000, "every pooled box handed out");
        world.RunFrames(3600);

        var strikes = 0;
        var bytes = Allocation.LeastOfThree(() =>
        {
            for (var i = 0; i < 3600; i++)
            {
                var shown = lightning.activeLightning.Count > 0;
                world.RunFrame();
                strikes += !shown && lightning.activeLightning.Count > 0 ? 1 : 0;
            }
        });

        Assert.True(strikes >= 6, $"{strikes} strikes");
        Assert.Equal(0, bytes);
    }

    // The main menu with its drifting title houses, the levels after home on the route, and the credits at its end, each
    // as it stands once it has streamed in: the player at the level's start, its set pieces, weather and sounds running
    // on. Two minutes settle them first: the cellar's kart first comes back on from its elevator in the second.
    [Theory]
    [InlineData("100 Menu Cutscene")]
    [InlineData("102Cellar")]
    [InlineData("103Garden")]
    [InlineData("104Well")]
    [InlineData("105Keep")]
    [InlineData("103GardenChallenge")]
    [InlineData(Brassholm.Triggers.EndKing.CreditsScene)]
    public void A_steady_minute_in_a_shipped_level_allocates_nothing(string scene)
    {
        using var world = GameWorld.WithContent(log);
        world.Scenes.Load(scene);
        world.RunFramesUntil(() => world.Find("/" + scene) is not null, 20);
        world.RunFrames(7200);

        var bytes = Allocation.LeastOfThree(() => world.RunFrames(3600));

        Assert.Equal(0, bytes);
    }

    // The challenge levels as the main menu's challenge screen starts them, the player standing at the start.
    [Theory]
    [InlineData("Level0", "301FurnaceChallenge")]
    [InlineData("Level1", "501AviaryChallenge")]
    [InlineData("Level6", "601FoundryChallenge")]
    [InlineData("Level2", "708MoatChallenge")]
    [InlineData("Level3", "801BattlementsChallenge")]
    [InlineData("Level7", "912OrbShaftChallenge")]
    [InlineData("Level4", "950ThroneChallenge")]
    public void A_steady_minute_at_the_start_of_a_challenge_level_allocates_nothing(string entry, string scene)
    {
        using var world = GameWorld.WithContent(log);
        GameStartup.Boot(world);
        Choose(world, GameWorld.Shown(world, MenuSet.MainSet), "Challenges");
        Choose(world, GameWorld.Shown(world, MenuSet.ChallengeLevels), entry);
        world.RunFramesUntil(() => world.Find("/" + scene) is not null && Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player standing in " + scene);
        world.RunFrames(3600);

        var bytes = Allocation.LeastOfThree(() => world.RunFrames(3600));

        Assert.Equal(0, bytes);
    }

    private static void Choose(World world, QuorlGUIManager menu, string entry)
    {
        for (var i = 0; i < 12 && menu.currentlySelectedButton?.Entity.Name != entry; i++)
        {
            GameWorld.Press(world, KeyCodes.DownArrow);
        }

        Assert.Equal(entry, menu.currentlySelectedButton?.Entity.Name);
        GameWorld.Press(world, KeyCodes.Return);
    }
}
