using System.Numerics;
using Brassholm.Engine;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class SampleWorldBlinkTests
{
    private readonly LogCapture log = new();

    [Fact]
    public void In_the_home_scene_the_trail_gives_the_glove_and_boots_blinks_through_the_wall_over_the_fence_and_across_the_pit_then_gives_the_hood_and_staff_to_use()
    {
        using var world = GameWorld.WithContent(log);
        GameWorld.BootNewGame(world);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands");
        var player = Player.player!;
        world.RunFrames(70);
        Assert.False(player.haveGlove || player.haveBlink || player.haveSuit || player.haveStaff);

        // The blink measures its rays in world units and places the player in its own: the template keeps unit scale.
        Assert.Equal(Vector3.One, Vector3.Abs(player.Entity.LossyScale));

        // On the ledge platform under the pipe, a jump takes the player to the trail.
        player.Entity.Position = GameWorld.Marker(world, "101Home", "UnderTrailPipe");
        world.RunFrames(30);
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFramesUntil(() => player.Entity.Position.X > GameWorld.Marker(world, "101Home", "TrailWest").X, 60, "the pipe");
        world.Input.Feed.KeyUp(KeyCodes.Space);
        world.RunFrames(40);

        // Walking on, the pedestals walk the player into the glove and then the boots.
        var shownGlove = world.Find("/101Home/AbilityTrail/GlovePickup/Shown")!;
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => player.haveGlove, 300, "the glove");
        world.RunFramesUntil(() => player.haveBlink, 600, "the boots");
        Assert.False(shownGlove.IsAlive);
        world.RunFramesUntil(() => !player.buttons!.blocked && player.byWall, 300, "at the thin wall");
        world.Input.Feed.KeyUp('d');
        world.RunFrames(10);
        Assert.Equal("idle_boots_left", player.animations!.State!.Clip.Name);

        // Through the wall and over the fence behind it.
        Blink(world);
        Assert.True(player.Entity.Position.X > GameWorld.Marker(world, "101Home", "BeyondTrailFence").X, "blinked to " + player.Entity.Position.X);

        // The blink sets the flashes' scale itself, so the one left behind and the one on the player look alike.
        var flashes = new System.Collections.Generic.List<Blink>();
        world.FindAllOfType(flashes);
        Assert.Equal(2, flashes.Count);
        Assert.All(flashes, flash => Assert.Equal(Vector3.One, Vector3.Abs(flash.Entity.LossyScale)));
        world.RunFrames(60);
        Assert.False(player.dying);
        Assert.True(player.Grounded);

        // To the pit's edge, then onto the target on its far side.
        world.Input.Feed.KeyDown('d');
        var target = world.Find("/101Home/AbilityTrail/BlinkTarget")!.Position;
        world.RunFramesUntil(() => player.Entity.Position.X > GameWorld.Marker(world, "101Home", "PitEdge").X, 60, "at the pit");
        world.Input.Feed.KeyUp('d');
        world.RunFrames(2);
        Blink(world);
        Assert.InRange(player.Entity.Position.X, target.X - 0.2f, target.X + 0.3f);
        world.RunFrames(40);
        Assert.False(player.dying);
        Assert.Equal("/101Home/AbilityTrail/FarFloor", player.contactAwareBody!._rawContact(ContactAwareBody.Beneath)!.Path);

        // On the far side the pedestals walk the player into the hood and then the staff.
        var shownStaff = world.Find("/101Home/AbilityTrail/StaffPickup/Shown")!;
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => player.haveSuit, 600, "the hood");
        world.RunFramesUntil(() => player.haveStaff, 600, "the staff");
        world.Input.Feed.KeyUp('d');
        world.RunFramesUntil(() => !player.buttons!.blocked, 300, "the staff grab ends");
        Assert.False(shownStaff.IsAlive);
        Assert.True(SavedGame.Current!.glove && SavedGame.Current.blink && SavedGame.Current.suit && SavedGame.Current.staff);
        world.RunFrames(10);

        // The staff fires on the ground and the cloak toggles on.
        world.Input.Feed.KeyDown(KeyCodes.RightArrow);
        world.RunFramesUntil(() => player.shootingPhase == Player.ShootPhase.Active, 30, "the staff fires");
        world.Input.Feed.KeyUp(KeyCodes.RightArrow);
        world.RunFramesUntil(() => player.shootingPhase == Player.ShootPhase.None, 60, "the staff is put back");
        world.Input.Feed.KeyDown(KeyCodes.DownArrow);
        world.RunFrames(2);
        world.Input.Feed.KeyUp(KeyCodes.DownArrow);
        Assert.True(player.buttons!.suitToggledOn);
        world.RunFrames(30);

        // Back on the far floor a few steps past the target and turned back, pad button 1 blinks onto it again.
        player.Entity.Position = player.Entity.Position with { X = target.X + 4 };
        world.RunFrames(20);
        world.Input.Feed.KeyDown('a');
        world.RunFrames(3);
        world.Input.Feed.KeyUp('a');
        world.Input.Feed.PadConnected(1, "Xbox 360 Controller");
        world.RunFrames(10);
        world.Input.Feed.PadButton(1, 1, true);
        world.RunFrames(2);
        world.Input.Feed.PadButton(1, 1, false);
        world.RunFrame();
        Assert.InRange(player.Entity.Position.X, target.X - 0.2f, target.X + 0.3f);
        world.RunFrames(30);

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    private static void Blink(World world)
    {
        world.Input.Feed.KeyDown(KeyCodes.UpArrow);
        world.RunFrames(2);
        world.Input.Feed.KeyUp(KeyCodes.UpArrow);
        world.RunFrame();
    }
}
