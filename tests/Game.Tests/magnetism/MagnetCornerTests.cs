/*
 * Plays the shipped scene 101Home in a checked world at 0.02 s a frame and judges two magnet
 * set-ups by where their boxes end up and how bright their glows are. Each test loads the scene
 * into a world of its own and finds its entities by path, so renaming or moving them in the scene
 * breaks these tests. An attracting pair must end with a glow below 0.45 and a repelled box with
 * one above 0.55, so a glow left between the two fails either test.
 */
using System;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class MagnetCornerTests
{
    [Fact]
    public void The_shipped_home_scene_magnet_pulls_its_box_up_and_dims_its_glow()
    {
        var log = new LogCapture();
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, FrameLengthNanoseconds = 20_000_000 });
        world.Scenes.Load("101Home", SceneLoadMode.Additive);
        world.RunFrames(2);
        var box = world.Find("/101Home/MagnetCorner/Box")!.Get<Attractor>()!;
        var magnet = world.Find("/101Home/MagnetCorner/Magnet")!.Get<Attractor>()!;
        // The height is read after two frames, so the rise is measured over only the 150 frames,
        // or 3 s, that follow.
        var startY = box.Entity.Position.Y;

        world.RunFrames(150);

        Assert.Equal(Charge.Positive, box.charge);
        Assert.Equal(Charge.Negative, magnet.charge);
        Assert.True(magnet.isKinematic);
        Assert.True(box.Entity.Position.Y > startY + 2.5f, "the box rose from " + startY + " to " + box.Entity.Position.Y);
        Assert.True(box.glow!.alpha < 0.45f, "the box's glow dimmed to " + box.glow.alpha);
        Assert.True(magnet.glow!.alpha < 0.45f, "the magnet's glow dimmed to " + magnet.glow.alpha);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void The_shipped_home_scene_floats_a_like_charged_box_above_its_floor_magnet_with_a_bright_glow()
    {
        var log = new LogCapture();
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, FrameLengthNanoseconds = 20_000_000 });
        world.Scenes.Load("101Home", SceneLoadMode.Additive);
        world.RunFrames(600);
        var box = world.Find("/101Home/LevitationCorner/Box")!.Get<Attractor>()!;
        var magnet = world.Find("/101Home/LevitationCorner/Magnet")!;

        // Takes 1 off the distance between the two positions: a box 1.8 above the magnet counts as
        // a gap of 0.8.
        var gap = box.Entity.Position.Y - magnet.Position.Y - 1f;
        Assert.True(gap > 0.5f, "the box floats " + gap + " above the magnet");
        Assert.True(MathF.Abs(box.localBody!.Velocity.Y) < 0.05f, "the box settled: " + box.localBody.Velocity);
        Assert.True(box.glow!.alpha > 0.55f, "repulsion brightens the glow: " + box.glow.alpha);
    }
}
