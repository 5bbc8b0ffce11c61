using System;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class SampleWorldAbilityTests
{
    private readonly LogCapture log = new();

    [Fact]
    public void In_the_home_scene_an_up_beam_charges_the_block_and_lights_the_zone_an_air_punch_charges_it_again_and_the_pad_fires_and_cloaks()
    {
        using var world = GameWorld.WithContent(log);

        // The shipped player starts without abilities and finds them on the trail; here it starts with three.
        var template = world.Resources.Load<Entity>("Templates/Player")!.Get<Player>()!;
        (template.haveGlove, template.haveSuit, template.haveStaff) = (true, true, true);
        GameWorld.BootNewGame(world);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands");
        var player = Player.player!;
        world.RunFrames(70);
        var block = world.Find("/101Home/Abilities/PunchBlock")!.Get<Attractor>()!;
        var zone = world.Find("/101Home/Abilities/ProtectionZone")!.Get<StaffProtection>()!;
        Assert.Equal(Charge.Neutral, block.charge);

        // Under the block, up and positive: the hand charges the block and lights the zone beneath it.
        Stand(world, player, "UnderPunchBlock");
        world.Input.Feed.KeyDown('w');
        world.Input.Feed.KeyDown(KeyCodes.RightArrow);
        world.RunFramesUntil(() => block.charge == Charge.Positive, 60, "the up beam charges the block");
        world.RunFramesUntil(() => zone.currentCharge > 0.99f, 30, "the zone glows");
        world.Input.Feed.KeyUp(KeyCodes.RightArrow);
        world.Input.Feed.KeyUp('w');
        world.RunFramesUntil(() => player.shootingPhase == Player.ShootPhase.None, 60, "the staff is put back");

        // Beside the block, a jump and a negative press on the way up: the air punch charges it.
        Stand(world, player, "BesidePunchBlock");
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFramesUntil(() => player.liftOff && !player.Grounded, 30, "the jump leaves the ground");
        world.Input.Feed.KeyUp(KeyCodes.Space);
        world.Input.Feed.KeyDown(KeyCodes.LeftArrow);
        world.RunFrame();
        Assert.True(player.punchingForward);
        world.RunFramesUntil(() => block.charge == Charge.Negative, 30, "the punch charges the block");
        world.Input.Feed.KeyUp(KeyCodes.LeftArrow);
        world.RunFrames(60);

        // The pad: the right trigger fires on the ground, button 3 toggles the cloak.
        world.Input.Feed.PadConnected(1, "Xbox 360 Controller");
        world.RunFrames(2);
        world.Input.Feed.PadAxis(1, PadAxis.RightTrigger, 1f);
        world.RunFramesUntil(() => player.shootingPhase == Player.ShootPhase.Active, 30, "the pad fires");
        world.Input.Feed.PadAxis(1, PadAxis.RightTrigger, 0f);
        world.RunFramesUntil(() => player.shootingPhase == Player.ShootPhase.None, 60, "the staff is put back");
        world.Input.Feed.PadButton(1, 3, true);
        world.RunFrames(2);
        world.Input.Feed.PadButton(1, 3, false);
        Assert.True(player.buttons!.suitToggledOn);
        world.RunFrames(30);

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    // Puts the player on the floor at the home marker facing right and lets it settle.
    private static void Stand(World world, Player player, string marker)
    {
        player.Entity.Position = GameWorld.Marker(world, "101Home", marker);
        player.Entity.LocalScale = player.Entity.LocalScale with { X = MathF.Abs(player.Entity.LocalScale.X) };
        world.RunFrames(30);
        Assert.True(player.Grounded);
        Assert.False(player.buttons!.blocked);
    }
}
