using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class PhysicsAllocationTests
{
    private sealed class Listener : Behavior
    {
        public int Count;

        protected internal override void OnContactStay(ContactReport report) => Count++;

        protected internal override void OnTriggerStay(TriggerReport report) => Count++;
    }

    [Fact]
    public void Resting_boxes_with_reports_allocate_nothing_per_step()
    {
        using var f = new PhysicsFixture();
        f.Floor().Add<Listener>();
        for (var i = 0; i < 60; i++)
        {
            f.Box("B", new Vector2((i % 20 * 1.1f) - 11, 0.5f + (i / 20 * 1.05f))).Add<Listener>();
        }

        f.StaticBox("Area", new Vector2(0, 1), new Vector2(3, 4), trigger: true).Add<Listener>();
        f.World.RunFrames(120);
        var allocated = AllocationCounter.Measure(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                f.World.Physics.Step();
            }
        });

        Assert.Equal(0, allocated);
    }
}
