/*
 * Plays the box room of the 101Home scene frame by frame and checks its magnets, its recharging
 * flower and its linked boxes. xUnit makes a new instance for each test, so the constructor gives
 * each one a fresh world, already stepped until the home scene is turned on. A test finds entities
 * by path, steps the world and compares positions, charges, clips or materials with values it read
 * beforehand. The log capture handed to the world is shared with the tests, and most of them end
 * by requiring it to hold no warnings.
 */
using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class SampleWorldBoxRoomTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly Scene home;

    public SampleWorldBoxRoomTests()
    {
        world = GameWorld.WithContent(log);
        world.Scenes.Load("101Home");
        world.RunFrames(2);

        // The loading scene preloads the spark templates; this world starts in the home scene itself.
        ChargeWave.PreloadPrefabs();
        home = world.Find("/101Home")!.Get<Scene>()!;
        // Stops at the first frame in which home is on, within a limit of 120, so the frame counts
        // in the tests run from that moment.
        world.RunFramesUntil(() => home.turnedOn, 120);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_field_lifts_the_negative_box()
    {
        var box = world.Find("/101Home/BoxRoom/LiftedBox")!;
        var start = box.Position.Y;

        // Only the height after the last of these frames is compared, so a box that rose and fell
        // back would fail.
        world.RunFrames(240);

        Assert.True(box.Position.Y > start + 1.5f, "lifted from " + start + " to " + box.Position.Y);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_flickering_box_switches_every_half_second_and_its_pull_fades_with_it()
    {
        var magnet = world.Find("/101Home/BoxRoom/FlickerMagnet")!.Get<FlickingAttractor>()!;
        var switches = new List<double>();
        var last = magnet.on;
        for (var frame = 0; frame < 200; frame++)
        {
            world.RunFrame();
            if (magnet.on != last)
            {
                last = magnet.on;
                // The stamp is taken after the frame that shows the change, so it can trail the
                // real switch by part of a frame; the 0.02 tolerance below allows for that.
                switches.Add(world.Clock.GameTime);
            }
        }

        // Without this the loop could pass on an empty list; five switches give at least four gaps
        // to measure.
        Assert.True(switches.Count >= 5);
        for (var i = 1; i < switches.Count; i++)
        {
            Assert.Equal(0.5, switches[i] - switches[i - 1], 0.02);
        }

        // The last frame may land in either phase, so the expected strength comes from the current
        // flag: 6 when on, 0 when off.
        Assert.Equal(magnet.on ? 6f : 0f, magnet.attractor!.strength, 3);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_box_below_the_flickering_magnet_is_pulled_up_while_it_is_on_and_drops_while_it_is_off()
    {
        var magnet = world.Find("/101Home/BoxRoom/FlickerMagnet")!.Get<FlickingAttractor>()!;
        var dangler = world.Find("/101Home/BoxRoom/Dangler")!;
        var start = dangler.Position.Y;
        var fellWhileOff = false;
        var previous = start;
        var highest = start;
        for (var frame = 0; frame < 200; frame++)
        {
            world.RunFrame();
            var y = dangler.Position.Y;
            highest = MathF.Max(highest, y);
            // The flag latches on a fall of more than 0.01 within one frame that ends with the
            // magnet off, which leaves out mere jitter. The peak is tracked in the same way
            // because the box may be low again at the end.
            fellWhileOff |= !magnet.on && y < previous - 0.01f;
            previous = y;
        }

        Assert.True(highest > start + 2f, "pulled up to the magnet");
        Assert.True(fellWhileOff, "dropped while the magnet was off");
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_flower_recharges_a_box_set_in_it_then_goes_back_to_idle_and_recharges_it_again()
    {
        var flower = world.Find("/101Home/BoxRoom/Flower")!.Get<Flower>()!;
        var clips = flower.Entity.Get<SpritePlayer>()!;
        var box = world.Find("/101Home/BoxRoom/SmallBox")!;
        var charge = box.Get<Attractor>()!;
        Assert.Equal("idle", clips.State!.Clip.Name);

        // Keeps the flower's X and Z and sets only the height; the velocity is cleared so that
        // earlier motion can't carry the box out of the flower.
        box.Position = flower.Entity.Position with { Y = -1.95f };
        box.Get<PhysicsBody>()!.Velocity = default;
        // Each round needs a positive box and an idle flower. The last line of the body restores
        // the charge, so the second round shows that a finished delivery leaves the flower ready
        // for another.
        for (var round = 0; round < 2; round++)
        {
            Assert.Equal(Charge.Positive, charge.charge);
            world.RunFramesUntil(() => flower.state == FlowerState.Delivering, 30, "a delivery starts");
            Assert.Equal(Charge.Negative, charge.charge);
            Assert.Equal("deliver", clips.State!.Clip.Name);
            world.RunFramesUntil(() => flower.state == FlowerState.Idle, 120, "the delivery ends");
            Assert.Equal("idle", clips.State!.Clip.Name);
            charge.SetCharge(Charge.Positive);
        }

        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_boxes_show_the_texture_set_of_their_size_from_the_start()
    {
        foreach (var (name, size) in new[] { ("SmallBox", 1), ("MediumBox", 2), ("LargeBox", 3) })
        {
            var box = world.Find("/101Home/BoxRoom/" + name)!.Get<BasicAttractor>()!;
            Assert.Equal((size, size), (box.applied_texture_x, box.applied_texture_y));
        }
    }

    [Fact]
    public void Recharging_one_follower_recharges_the_other_with_one_wave_and_the_boxes_show_their_size_textures()
    {
        var a = world.Find("/101Home/BoxRoom/FollowerA")!.Get<BasicAttractor>()!;
        var b = world.Find("/101Home/BoxRoom/FollowerB")!.Get<BasicAttractor>()!;

        a.attractor!.SetCharge(Charge.Negative);

        // No frame runs between the call and these checks, so the charge, the waves and the
        // follower's material must all change inside SetCharge.
        Assert.Equal(Charge.Negative, b.attractor!.charge);
        Assert.Equal(2, a._waveParent!.waves.Count);
        // Both waves hang on the follower that was charged; the other must not start any of its
        // own.
        Assert.Null(b._waveParent);
        Assert.Equal("BoxNegative", b.Entity.Get<Drawable>()!.SharedMaterial!.Name);

        // The three boxes hold three different charges, so each locked material is covered once.
        // Locking must swap the material at once and leave the texture size as it was.
        foreach (var (name, size, locked) in new[] { ("SmallBox", 1, "BoxPositiveLocked"), ("MediumBox", 2, "BoxNegativeLocked"), ("LargeBox", 3, "BoxNeutralLocked") })
        {
            var box = world.Find("/101Home/BoxRoom/" + name)!.Get<BasicAttractor>()!;
            box.attractor!.SetChargeable(false);
            Assert.Equal((size, size), (box.applied_texture_x, box.applied_texture_y));
            Assert.Equal(locked, box.Entity.Get<Drawable>()!.SharedMaterial!.Name);
        }

        // The wave parent stays in place; after 150 frames its list must have emptied.
        world.RunFrames(150);
        Assert.Empty(a._waveParent.waves);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }
}
