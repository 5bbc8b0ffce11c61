/*
 * Checks when a magnet's register of neighbours gains, keeps and loses an entry. The tests place a
 * partner inside a magnet's trigger volume, run a few steps, then move, deactivate or recharge it
 * and look it up with `Search`. Partners mostly carry no volume of their own, so the magnet's
 * volume does the detecting. Where a pair would drift, infinite drag holds bodies still so that
 * positions change by the test's hand alone. The last test uses a corridor of scenes instead, to
 * see the register fill before its scene is entered.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Framework;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class NeighbourRegisterTests
{
    [Fact]
    public void A_partner_that_left_the_volume_stays_until_the_next_recheck_then_goes()
    {
        using var w = new MagnetWorld();
        var a = w.Box("A", 0f, 0f, Charge.Positive, FieldShape.Circular, volumeSize: 4f);
        var b = w.Box("B", 1.5f, 0f, Charge.Positive, FieldShape.Circular, volume: null);
        // Two positive charges push each other apart; infinite drag keeps B at 1.5, inside the
        // volume, until the test moves it.
        b.localBody!.Drag = float.PositiveInfinity;
        w.Run(2);
        Assert.NotNull(a.neighbours!.Search(b));

        // At x 10 B is far outside the volume of size 4. The entry outlives the first step because
        // leaving is noticed by a periodic recheck and not at the moment of exit.
        b.Entity.Position = new Vector3(10f, 0f, 0f);
        w.Run(1);
        Assert.NotNull(a.neighbours.Search(b));

        w.Run(4);
        Assert.Null(a.neighbours.Search(b));
        Assert.Empty(a.proximity!.local);
        // With its last partner gone the recheck loop ends instead of running on over an empty
        // list.
        Assert.False(a.proximity.runningNeighbourCheck);
    }

    // The loop that ended waits for the next partner; one whose volume was switched off meanwhile has ended for good.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_partner_entering_after_the_recheck_ended_is_checked_again_and_dropped_once_it_leaves(bool volumeSwitchedOff)
    {
        using var w = new MagnetWorld();
        var a = w.Box("A", 0f, 0f, Charge.Positive, FieldShape.Circular, volumeSize: 4f);
        var b = w.Box("B", 1.5f, 0f, Charge.Positive, FieldShape.Circular, volume: null);
        a.localBody!.Drag = float.PositiveInfinity;
        b.localBody!.Drag = float.PositiveInfinity;
        var volume = a.proximity!;
        // The second round is the one that matters: it passes only if the recheck, ended in the
        // first round, starts again for the returning partner.
        for (var round = 0; round < 2; round++)
        {
            w.Run(2);
            Assert.NotNull(a.neighbours!.Search(b));
            Assert.True(volume.runningNeighbourCheck);

            b.Entity.Position = new Vector3(10f, 0f, 0f);
            w.Run(6);
            Assert.Null(a.neighbours.Search(b));
            Assert.False(volume.runningNeighbourCheck);

            // The volume is switched off while it is empty and its loop has already ended, with
            // one step run in between so that the change takes effect.
            if (volumeSwitchedOff)
            {
                volume.Entity.SetActive(false);
                w.Run(1);
                volume.Entity.SetActive(true);
            }

            // Puts B back inside for the next round; after the second round nothing reads it.
            b.Entity.Position = new Vector3(1.5f, 0f, 0f);
        }
    }

    [Fact]
    public void A_deactivated_partner_goes_in_the_next_step_and_comes_back_when_reactivated_inside()
    {
        using var w = new MagnetWorld();
        var a = w.Box("A", 0f, 0f, Charge.Positive, FieldShape.Circular);
        var b = w.Box("B", 2f, 0f, Charge.Negative, FieldShape.Circular, volume: null);
        b.localBody!.Drag = float.PositiveInfinity;
        w.Run(2);
        Assert.NotNull(a.neighbours!.Search(b));

        // Deactivation is noticed within one step, unlike moving out of the volume, which may wait
        // for the recheck.
        b.Entity.SetActive(false);
        w.Run(1);
        Assert.Null(a.neighbours.Search(b));

        // B has not moved, so it has to be registered again without crossing the volume's edge.
        b.Entity.SetActive(true);
        w.Run(2);
        Assert.NotNull(a.neighbours.Search(b));
    }

    [Fact]
    public void A_partner_whose_parent_is_deactivated_goes_from_the_register_in_the_next_step()
    {
        using var w = new MagnetWorld();
        var a = w.Box("A", 0f, 0f, Charge.Positive, FieldShape.Circular);
        var holder = w.World.CreateEntity("Holder");
        var b = w.Box("B", 2f, 0f, Charge.Negative, FieldShape.Circular, volume: null, parent: holder);
        b.localBody!.Drag = float.PositiveInfinity;
        w.Run(2);
        Assert.NotNull(a.neighbours!.Search(b));

        // B itself is not switched off here, just its holder, so the register has to react to the
        // state B inherits.
        holder.SetActive(false);
        w.Run(1);

        Assert.Null(a.neighbours.Search(b));
        // A may already have been pulled a little, so the check is that its velocity no longer
        // changes and not that it is zero.
        var velocity = a.localBody!.Velocity;
        w.Run(3);
        Assert.Equal(velocity, a.localBody.Velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Glow_and_attraction_siblings_share_one_register_in_either_wake_order(bool attractionFirst)
    {
        using var w = new MagnetWorld();
        AttractorProximity? attraction = null;
        AttractorProximity? glow = null;
        var a = w.Box("A", 0f, 0f, Charge.Positive, FieldShape.Square, volume: null, setup: x =>
        {
            // The attractor names the volume that wakes second, so it asks before either volume woke.
            if (attractionFirst)
            {
                // The attraction volume of size 3 reaches 1.5 from the centre and the glow volume
                // of size 9 reaches 4.5. Near, at 1, is inside both; Far, at 3.5, is inside the
                // glow volume alone.
                attraction = w.Volume(x.Entity, "Attraction", ProximityType.Attraction, 3f);
                glow = w.Volume(x.Entity, "Glow", ProximityType.Glow, 9f);
                x.proximity = glow;
            }
            else
            {
                glow = w.Volume(x.Entity, "Glow", ProximityType.Glow, 9f);
                attraction = w.Volume(x.Entity, "Attraction", ProximityType.Attraction, 3f);
                x.proximity = attraction;
            }
        });
        var near = w.Box("Near", 1f, 0f, Charge.Negative, FieldShape.Circular, volume: null);
        var far = w.Box("Far", 3.5f, 0f, Charge.Negative, FieldShape.Circular, volume: null);
        w.Run(2);

        Assert.NotNull(a.neighbours);
        Assert.Same(a.neighbours, attraction!.neighbours);
        Assert.Same(a.neighbours, glow!.neighbours);
        // A partner has a single entry that carries both flags, so the two volumes write to the
        // same entry and not to one each.
        var nearEntry = a.neighbours!.Search(near)!;
        Assert.True(nearEntry.attracted && nearEntry.glowing);
        var farEntry = a.neighbours.Search(far)!;
        Assert.True(farEntry.glowing);
        Assert.False(farEntry.attracted);
    }

    [Fact]
    public void A_glow_volume_without_an_attraction_sibling_registers_nothing_silently()
    {
        using var w = new MagnetWorld();
        // With a glow volume alone there is no attraction volume to supply the register, so
        // `neighbours` stays null. Code that reads it must allow for that, and the case logs
        // nothing.
        var a = w.Box("A", 0f, 0f, Charge.Positive, FieldShape.Square, volume: ProximityType.Glow);
        w.Box("B", 1f, 0f, Charge.Negative, FieldShape.Circular);
        w.Run(3);

        Assert.Null(a.neighbours);
        Assert.Empty(w.Log.Entries);
    }

    [Fact]
    public void A_kinematic_box_entering_an_all_kinematic_volume_stays_registered_untracked()
    {
        using var w = new MagnetWorld();
        var magnet = w.Box("Magnet", 0f, 0f, Charge.Positive, FieldShape.Circular, body: BodyKind.Kinematic, volumeSize: 4f);
        var box = w.Box("Box", 1.5f, 0f, Charge.Negative, FieldShape.Circular, body: BodyKind.Kinematic, volume: null);
        w.Run(2);
        Assert.True(magnet.proximity!.allKinematic);

        box.Entity.Position = new Vector3(10f, 0f, 0f);
        // A partner of a volume with a dynamic body is gone within five steps of leaving. Here
        // both bodies are kinematic, the box is not listed in `local` for rechecking, and its
        // entry remains after eight.
        w.Run(8);

        Assert.NotNull(magnet.neighbours!.Search(box));
        Assert.Empty(magnet.proximity.local);
    }

    [Fact]
    public void A_kinematic_pair_caches_its_glow_but_follows_later_charge_changes()
    {
        using var w = new MagnetWorld();
        var a = w.Box("A", 0f, 0f, Charge.Positive, FieldShape.Circular, body: BodyKind.Kinematic, setup: x =>
        {
            x.visualAffectiveness = 1f;
            x.Entity.Add<MagneticBuffer>();
        });
        var b = w.Box("B", 1.5f, 0f, Charge.Negative, FieldShape.Circular, body: BodyKind.Kinematic, volume: null, setup: x =>
        {
            x.visualAffectiveness = 1f;
            x.Entity.Add<MagneticBuffer>();
        });
        w.Run(4);
        var attracting = a.magneticBuffer!.Strength;
        Assert.True(a.neighbours!.Search(b)!.cached);
        // 0.5 is the resting strength and attraction lowers it, so a value below 0.5 shows that
        // the pair is glowing before its charge changes.
        Assert.True(attracting < 0.5f);

        b.SetCharge(Charge.Positive);
        w.Run(3);

        // Neither box moved, so the glow keeps its size and changes sign about 0.5: if attraction
        // gave 0.3, repulsion must give 0.7. A cached value that ignored the new charge would stay
        // at 0.3.
        Assert.Equal(1f - attracting, a.magneticBuffer.Strength, 1e-5f);
        Assert.Equal(1f - attracting, b.magneticBuffer!.Strength, 1e-5f);
    }

    [Fact]
    public void Bodies_inside_a_volume_at_load_are_registered_while_the_scene_keeps_it_disabled()
    {
        // The middle scene alone gets content. The box's volume of size 6 reaches 3 from its
        // centre, so the magnet 2 to the right is inside from the start.
        using var c = Corridor.ThreeScenes(content: (name, root) =>
        {
            if (name != "B")
            {
                return;
            }

            root.Child("Box", box =>
            {
                box.At(10f, 0f)
                    .Add<PhysicsBody>(b => b.UseGravity = false)
                    .Add<BoxShape>()
                    .Add<Attractor>(x =>
                    {
                        x.charge = Charge.Positive;
                        x.strength = 1f;
                    })
                    .Child("Volume", v => v
                        .Add<BoxShape>(s =>
                        {
                            s.size = new Vector2(6f, 6f);
                            s.trigger = true;
                        })
                        .Add<AttractorProximity>());
                // The volume is a child added in the same chain, so it can be linked to the
                // attractor after that chain has built it.
                box.Entity.Get<Attractor>()!.proximity = box.Entity.FindChild("Volume")!.Get<AttractorProximity>();
            });
            root.Child("Magnet", m => m.At(12f, 0f)
                .Add<BoxShape>()
                .Add<Attractor>(x =>
                {
                    x.charge = Charge.Negative;
                    x.fieldShape = FieldShape.Circular;
                    x.strength = 1f;
                }));
        });
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.Loaded("B"), 250);
        c.Run(0.1);
        var box = c.Root("B")!.FindChild("Box")!.Get<Attractor>()!;
        var magnet = c.Root("B")!.FindChild("Magnet")!.Get<Attractor>()!;

        Assert.False(box.proximity!.Enabled);
        Assert.False(box.Enabled);
        // The attractor and its volume are both disabled, yet the magnet is registered. The body
        // stays at rest, so registering a partner does not by itself apply a force.
        Assert.NotNull(box.neighbours!.Search(magnet));
        Assert.Equal(Vector2.Zero, box.localBody!.Velocity);

        c.MoveTo(1);
        // The magnet lies to the right, so a positive x velocity is the pull. It sets in once
        // scene B is entered, without the magnet having to enter the volume again.
        c.World.RunFramesUntil(() => box.localBody.Velocity.X > 0f, 25);
        Assert.True(box.proximity.Enabled);
    }
}
