/*
 * Runs small physics worlds to check which attractors end up in another attractor's neighbour
 * list. Each test places boxes through MagnetWorld, steps the world with Run and then looks a
 * partner up with Search. Registration happens while the world steps, so positions and active
 * states have to be set before the Run whose effect is asserted.
 */
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class AttractorProximityTests
{
    [Fact]
    public void A_proximity_volume_reaches_attractors_only_and_no_trigger_ray_or_box_under_it_notices_it()
    {
        using var w = new MagnetWorld();
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square, volumeSize: 8f);
        var partner = w.Box("Partner", 3f, 0f, Charge.Negative, FieldShape.Circular, volume: null);
        // Opposite charges pull on each other; infinite drag damps the partner's motion so the
        // spacing of 3 holds during the steps.
        partner.localBody!.Drag = float.PositiveInfinity;
        var area = w.World.CreateEntity("Area");
        area.Position = new Vector3(-3f, 0f, 0f);
        area.Add<BoxShape>().trigger = true;
        var heard = area.Add<TriggerLog>();
        w.Run(3);

        Assert.NotNull(box.neighbours!.Search(partner));
        Assert.Empty(heard.Entered);
        // The ray covers y from 6 down to 3 and the circle y from 2.5 to 3.5, both clear of the
        // objects placed at y = 0, so only the volume itself could be hit here.
        Assert.False(w.World.Physics.CastRay(new Vector2(-2f, 6f), -Vector2.UnitY, 3f, out _));
        var found = new List<Collider>();
        Assert.Equal(0, w.World.Physics.CollidersInCircle(new Vector2(0f, 3f), 0.5f, found));
    }

    [Fact]
    public void A_box_moved_into_a_resting_volume_is_registered_and_a_deactivated_volume_registers_again_when_back()
    {
        using var w = new MagnetWorld();
        var magnet = w.Box("Magnet", 0f, 0f, Charge.Negative, FieldShape.Circular, body: null, volumeSize: 4f);
        var box = w.Box("Box", 10f, 0f, Charge.Positive, FieldShape.Square, volume: null);
        box.localBody!.Drag = float.PositiveInfinity;
        w.Run(10);
        Assert.Null(magnet.neighbours!.Search(box));

        box.Entity.Position = new Vector3(1.5f, 0f, 0f);
        w.Run(1);
        Assert.NotNull(magnet.neighbours.Search(box));

        // Emptying the neighbour list and the proximity's own list removes the first registration,
        // so the final Search succeeds only if the reactivated volume registers the box anew.
        magnet.neighbours.Clear();
        magnet.proximity!.local.Clear();
        magnet.proximity.Entity.SetActive(false);
        w.Run(2);
        magnet.proximity.Entity.SetActive(true);
        w.Run(1);
        Assert.NotNull(magnet.neighbours.Search(box));
    }

    /// <summary>Names what entered the trigger on its object.</summary>
    private sealed class TriggerLog : Behavior
    {
        public List<string> Entered { get; } = [];

        protected override void OnTriggerEnter(TriggerReport report) => Entered.Add(report.Other.Entity.Name);
    }
}
