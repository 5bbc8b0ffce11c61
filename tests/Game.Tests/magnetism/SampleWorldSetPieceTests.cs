/*
 * Checks the set pieces of the 101Home scene: a crate that triggers a crusher, a blinking platform
 * and an electric fence that kills the player. The constructor loads the scene and turns it on, so
 * a test begins with the pieces running. Tests move on by game time through RunTo, or by frames
 * where they wait for a condition.
 */
using System;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class SampleWorldSetPieceTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public SampleWorldSetPieceTests()
    {
        world = GameWorld.WithContent(log);
        world.Scenes.Load("101Home");
        world.RunFrames(2);
        world.Find("/101Home")!.Get<Scene>()!.TurnOn();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Takes an absolute game time, not a duration. It does nothing if that time has passed, and
    /// may end up to one frame beyond it.
    /// </summary>
    private void RunTo(double time)
    {
        while (world.Clock.GameTime < time)
        {
            world.RunFrame();
        }
    }

    [Fact]
    public void Home_crate_falls_on_the_spring_button_which_signals_the_crusher_once()
    {
        var button = world.Find("/101Home/SetPieces/SpringButton")!.Get<SpringButton>()!;
        var crusher = world.Find("/101Home/SetPieces/Crusher")!.Get<VWCrusher>()!;
        // Three seconds on the world's clock, which includes the frames already run by the
        // constructor.
        RunTo(3);

        Assert.Equal(1, crusher.vwCount);
        Assert.False(button.ready);
        Assert.Equal(1, button.Entity.Get<PropertyClipPlayer>()!["press"]!.NormalizedTime, 2);
        Assert.False(crusher.vwBall!.ActiveSelf);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Home_blinking_platform_is_present_to_three_seconds_absent_to_five_then_present_again()
    {
        var platform = world.Find("/101Home/SetPieces/BlinkingPlatform")!;
        var collider = platform.Get<BoxShape>()!;
        // The platform's phases count from here. Samples lie 0.1 s on either side of the changes
        // at 3 and 5 seconds, so a late or early switch shows.
        var start = world.Clock.GameTime;
        RunTo(start + 2.9);
        Assert.True(collider.Enabled);
        RunTo(start + 3.1);
        Assert.False(collider.Enabled);
        Assert.False(platform.Get<SpriteDrawable>()!.Enabled);
        RunTo(start + 4.9);
        Assert.False(collider.Enabled);
        RunTo(start + 5.1);
        Assert.True(collider.Enabled);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Home_electric_fence_hums_near_the_player_kills_it_on_entry_and_the_player_respawns_at_the_checkpoint()
    {
        var fence = world.Find("/101Home/SetPieces/ElectricFence")!.Get<KillZone>()!;
        // The player must exist and stand on the ground first, because the position read next is
        // what the respawn is compared with.
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600);
        var player = Player.player!;
        var start = player.Entity.Position;
        world.RunFrames(5);

        Assert.True(fence.emitterSoundTransform!.ActiveSelf);
        Assert.True(fence.emitterSoundSource!.IsPlaying);
        Assert.EndsWith("electric_hum.wav", fence.emitterSoundSource.Clip?.Name, StringComparison.Ordinal);

        // Puts the player straight into the zone; two frames are allowed for the contact to
        // register and the death to start.
        player.Entity.Position = fence.Entity.Position;
        world.RunFrames(2);
        Assert.True(player.dying);
        Assert.Contains(fence.audioSources.pool, s => s.Clip?.Name.EndsWith("zap.wav", StringComparison.Ordinal) == true);

        // A respawn shows as a different object in the static Player.player, so the old reference
        // is kept to tell them apart.
        world.RunFramesUntil(() => Player.player is { } p && p != player, 400);
        Assert.Equal(start.X, Player.player!.Entity.Position.X, 3);
        Assert.Empty(log.At(LogLevel.Warning));
    }
}
