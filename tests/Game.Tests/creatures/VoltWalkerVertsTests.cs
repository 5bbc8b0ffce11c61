/*
 * Checks the corner array that a VoltWalker works out from its BoxShape at the first read of verts
 * and then keeps. Each test reads verts once, changes the box, and reads again to see the same
 * array.
 */
using System;
using System.Numerics;
using Brassholm.Creatures;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.Creatures;

public sealed class VoltWalkerVertsTests : IDisposable
{
    private readonly World world = GameWorld.Create(new LogCapture());

    public void Dispose() => world.Dispose();

    [Fact]
    public void Corners_of_the_box_run_clockwise_from_bottom_left_and_are_kept_after_the_box_changes()
    {
        var walker = Walker(withBox: true);
        var box = walker.Entity.Get<BoxShape>()!;
        box.size = new Vector2(2f, 1f);
        box.center = new Vector2(0.5f, 0f);
        // The scale must not show in the result, because the corners are in local space.
        walker.Entity.LocalScale = new Vector3(3f, 3f, 1f);

        var verts = walker.verts;
        box.size = new Vector2(10f, 10f);

        // Centre 0.5 with half width 1 gives x from -0.5 to 1.5; half height 0.5 gives y from -0.5
        // to 0.5.
        Assert.Equal([new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(1.5f, 0.5f), new(1.5f, -0.5f)], verts);
        Assert.Same(verts, walker.verts);
    }

    [Fact]
    public void Without_a_box_the_corners_are_the_unit_square_even_once_a_box_is_added()
    {
        var walker = Walker(withBox: false);

        var verts = walker.verts;
        // Added after the first read, so the fallback square is already stored.
        walker.Entity.Add<BoxShape>().size = new Vector2(4f, 4f);

        Assert.Equal([new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f)], verts);
        Assert.Same(verts, walker.verts);
    }

    // The corners need only the box, so the walker is kept asleep on an inactive object.
    private VoltWalker Walker(bool withBox)
    {
        var entity = world.CreateEntity("Walker");
        entity.SetActive(false);
        if (withBox)
        {
            entity.Add<BoxShape>();
        }

        return entity.Add<VoltWalker>();
    }
}
