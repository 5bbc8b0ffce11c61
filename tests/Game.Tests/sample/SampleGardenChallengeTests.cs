using Brassholm.Engine;
using Brassholm.Menus;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

public sealed class SampleGardenChallengeTests
{
    [Fact]
    public void The_door_above_the_garden_path_leads_into_its_challenge_where_the_pushed_crate_bursts_the_rubble_and_the_goal_returns_to_the_menu()
    {
        using var garden = new SampleGardenFixture();
        garden.JumpIntoTheChallenge();
        Assert.Null(garden.World.Find("/103Garden"));

        var challenge = garden.World.Find("/103GardenChallenge")!;
        Entity Marker(string name) => challenge.FindChild("Markers/" + name)!;
        garden.World.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded() && !p.buttons!.blocked, 300, "the challenge's player stands");
        var player = Player.player!;
        Assert.True(player.haveStaff && player.haveGlove && player.haveBlink && player.haveSuit);
        Assert.Equal(Marker("ChallengeStart").Position.X, player.Entity.Position.X, 1);

        // The rubble holds the player back until the crate, pushed ahead, bursts it.
        var barrier = challenge.FindChild("Course/DebrisBarrier")!.Get<ChallengeDebrisBarrier>()!;
        garden.World.Input.Feed.KeyDown('d');
        garden.World.RunFramesUntil(() => !barrier.hittable, 600, "the pushed crate bursts the rubble");
        garden.World.RunFramesUntil(() => player.Entity.Position.X > Marker("AfterBarrier").Position.X, 300, "the player walks through the burst rubble");
        Assert.True(challenge.FindChild("Course/BackWall")!.Get<BoxShape>()!.Enabled);
        var spawner = challenge.FindChild("Spawner")!.Get<PlayerChallengeSpawner>()!;
        Assert.True(spawner.timer > 1);
        garden.World.RunFramesUntil(() => garden.World.Find("/100 Menu Cutscene") is not null, 600, "the goal returns to the menu");
        garden.World.Input.Feed.KeyUp('d');
        Assert.Equal(MenuSet.ChallengeLevels, QuorlGUIManager.specialOpenTargetMenu);
    }
}
