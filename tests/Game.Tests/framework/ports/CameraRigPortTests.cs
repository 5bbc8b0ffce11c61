/*
 * Checks which camera rig a world's ICameraRig port holds, and how its readers behave once that
 * rig is gone. The first rig keeps the port, and a second one is not moved up when the first is
 * destroyed. Push buttons and the player's death then have to carry on without a rig, even though
 * a living one is still in the world.
 */
using System;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Presentation;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class CameraRigPortTests : IDisposable
{
    private readonly CameraWorld f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_rig_holding_the_single_slot_fills_the_port_a_second_rig_does_not_and_the_destroyed_rig_empties_it()
    {
        var first = f.AddRig();
        Assert.Same(first, Port<ICameraRig>.Of(f.World));

        var second = f.AddRig();
        Assert.Same(first, Port<ICameraRig>.Of(f.World));

        first.Entity.Destroy();
        f.World.RunFrame();
        // Null is the point here: the second rig is alive, yet it does not inherit the slot.
        Assert.Null(Port<ICameraRig>.Of(f.World));
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void With_the_slot_holder_gone_the_lower_readers_act_as_without_a_rig_and_leave_a_second_rig_alone()
    {
        var first = f.AddRig();
        var second = f.AddRig();
        var receivers = f.World.CreateEntity("Receivers");
        var shake = receivers.Add<PBSpecialEffect>();
        var sepia = receivers.Add<PBSepiaFader>();
        var player = f.AddPlayer(0, 0);
        first.Entity.Destroy();
        f.World.RunFrame();

        shake.OnPushButton();
        sepia.OnPushButton();
        Assert.True(player.Die(CauseOfDeath.Eaten));
        f.World.RunFrame();

        Assert.False(f.Clips.IsPlaying);
        // The second rig would show a reader that went looking for any rig instead of asking the
        // port: its spring force would leave the standard value or a death screen would be added.
        Assert.Equal(second.springForceForwardStandard, second.springForceForward);
        Assert.Empty(second.deathScreens);
        Assert.Contains(f.Log.At(LogLevel.Warning), e => e.Message.Contains("PBSepiaFader on '/Receivers' has no follow camera", StringComparison.Ordinal));
    }
}
