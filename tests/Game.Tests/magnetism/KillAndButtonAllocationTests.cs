/*
 * Checks that a pressed spring button and a kill zone whose sound emitter is active run frame
 * after frame without allocating managed memory.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Game.Tests.Framework;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class KillAndButtonAllocationTests
{
    [Fact]
    public void A_pressed_spring_button_and_a_humming_kill_zone_allocate_nothing_per_step()
    {
        using var rig = new SpringButtonRig();
        var zone = rig.World.CreateEntity("Zone");
        // Kept inactive while its shape and triggering types are set, so the zone only starts once
        // fully configured.
        zone.SetActive(false);
        zone.Position = new Vector3(10f, 0f, 0f);
        var box = zone.Add<BoxShape>();
        (box.size, box.trigger) = (new Vector2(4f, 2f), true);
        var killZone = zone.Add<KillZone>();
        killZone.triggingTypes = ["Player"];
        zone.SetActive(true);
        var player = TestPlayer.Create(rig.World, new Vector3(15f, 3f, 0f));
        rig.DropBox();

        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // The zone ends at x = 12 and the player moves right from 15, so it never enters.
                player.Entity.Position += new Vector3(0.01f, 0f, 0f);
                rig.World.RunFrame();
            }
        }

        // Warm-up frames let the box press the button before anything is measured.
        Run(120);
        var least = Allocation.LeastOfThree(() => Run(60));

        Assert.Equal(0, least);
        Assert.Equal(1, rig.Count("press"));
        Assert.True(killZone.emitterSoundTransform!.ActiveSelf);
        Assert.Empty(rig.Capture.At(LogLevel.Warning));
    }
}
