using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests;

public sealed class SampleWorldThroneTests
{
    [Fact]
    public void Walking_into_the_throne_room_starts_the_fight_the_throne_notices_the_player_and_launches_the_crown()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        GameWorld.BootNewGame(world);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands at home");
        world.Scenes.Load("950Throne", SceneLoadMode.Additive);
        world.RunFramesUntil(() => world.Find("/950Throne") is not null, 10, "the arena loads");
        var manager = world.Find("/950Throne/Fight/Manager")!.Get<KingBossFightManager>()!;
        var throne = world.Find("/950Throne/Fight/Throne")!.Get<Throne>()!;
        var crown = throne.crown!;
        var door = world.Find("/950Throne/Fight/Door")!.FindChild("Panel")!;
        Assert.Same(manager, KingBossFightManager.manager);
        Assert.False(crown.Entity.ActiveSelf);

        var player = Player.player!;
        player.Entity.Position = new Vector3(1484, 1, 0);
        world.RunFramesUntil(() => player.Grounded, 120, "the player lands in the arena");
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => manager.fightStarted, 300, "the player walks into the manager's trigger");
        world.Input.Feed.KeyUp('d');
        var started = world.Clock.GameTime;

        Assert.True(throne.sprite!.IsPlayingClip(Throne.NoticePlayerClip));
        Assert.True(door.ActiveSelf);
        world.RunFramesUntil(() => throne.sprite.IsPlayingClip(Throne.SendCrownClip), 100, "the launch");
        var liftOff = world.Resources.Load<SoundClip>("Sounds/Clips/tick");
        Assert.Contains(throne.audioSources!.pool, s => s.Clip == liftOff && s.IsPlaying);
        world.RunFramesUntil(() => crown.Entity.ActiveSelf, 200, "the crown is launched");
        Assert.InRange(world.Clock.GameTime - started, 1.2 - 0.05, 1.2 + 0.05);
        world.RunFramesUntil(() => crown.state == Crown.State.FirstAttackCycle, 200, "the crown hunts");
        Assert.True(crown.followPlayer);

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }
}
