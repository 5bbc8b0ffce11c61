using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class ColliderRebuildTests
{
    [Theory]
    [InlineData("moved")]
    [InlineData("resized")]
    public void A_rebuilt_collider_leaves_no_old_shape_behind_to_collide_after_its_removal(string change)
    {
        using var f = new PhysicsFixture();
        var wall = f.StaticBox("Wall", Vector2.Zero, new Vector2(1, 1));
        var probe = f.Box("Probe", new Vector2(0, 5), kind: BodyKind.Kinematic, trigger: true, gravity: false);
        f.World.RunFrames(2);

        if (change == "moved")
        {
            wall.Position = new Vector3(8, 0, 0);
        }
        else
        {
            wall.Get<BoxShape>()!.size = new Vector2(0.5f, 0.5f);
        }

        f.World.RunFrames(2);
        wall.Destroy();
        f.World.RunFrames(2);
        probe.Position = Vector3.Zero;
        f.World.RunFrames(3);

        Assert.Empty(f.Capture.At(LogLevel.Error));
    }
}
