using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests;

public sealed class SampleWorldOrbShaftTests
{
    [Fact]
    public void Walking_into_the_orb_shaft_wakes_the_guardian_and_a_held_staff_beam_bursts_a_shield_piece()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        world.Resources.Load<Entity>("Templates/Player")!.Get<Player>()!.haveStaff = true;
        GameWorld.BootNewGame(world);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands at home");
        world.Scenes.Load("912OrbShaft", SceneLoadMode.Additive);
        world.RunFramesUntil(() => world.Find("/912OrbShaft") is not null, 10, "the shaft loads");
        var orb = world.Find("/912OrbShaft/Arena/Orb")!.Get<OrbBoss>()!;
        var start = world.Find("/912OrbShaft/Arena/Start")!;
        var piece = world.Find("/912OrbShaft/Arena/Orb/ShieldRoot/Piece3")!.Get<OrbStaffReciever>()!;
        Assert.Same(orb, OrbBoss.boss);

        var player = Player.player!;
        player.Entity.Position = new Vector3(start.Position.X - 6, 1, 0);
        world.RunFramesUntil(() => player.Grounded, 120, "the player lands in the shaft");
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => orb.starting, 300, "the player walks into the start trigger");
        world.Input.Feed.KeyUp('d');
        world.RunFramesUntil(() => orb.bossActive, 120, "the eye opens");
        world.RunFramesUntil(() => !orb.rotateShieldPreBoss && world.Clock.GameTime > 0, 200, "the wake-up wobble ends");

        player.Entity.Position = new Vector3(piece.Entity.Position.X, 1, 0);
        world.RunFramesUntil(() => player.Grounded, 120, "the player stands below the piece");
        // Held up with the positive charge: the staff beam goes straight up into the piece.
        world.Input.Feed.KeyDown('w');
        world.Input.Feed.KeyDown(KeyCodes.RightArrow);
        world.RunFramesUntil(() => !piece.canRecieve, 300, "the held beam bursts the piece");
        world.Input.Feed.KeyUp(KeyCodes.RightArrow);
        world.Input.Feed.KeyUp('w');

        Assert.Equal(3, orb.shieldPiecesLeft);
        Assert.True(orb.rotateShield);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }
}
