/*
 * Checks how a neighbour register is walked, pruned and refilled, including that these steps
 * allocate no memory. Most tests fill the entry list by hand through Register, spoil some entries
 * and then compare Walk, which uses TryNextLive and so prunes as it goes, with Names, which reads
 * the list untouched. The reuse test goes through the register's own setters instead, since those
 * are what take entries out and bring them back.
 */
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

/// <summary>The walk over a register's entries, built directly rather than through proximity volumes.</summary>
public sealed class AttractorNeighbourRegisterTests : System.IDisposable
{
    private readonly MagnetWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void The_walk_runs_for_live_entries_in_order_and_drops_destroyed_and_inactive_ones_in_place()
    {
        var holder = w.World.CreateEntity("Holder");
        var register = Register(Partner("A"), Partner("B"), Partner("C"), Partner("E", holder), Partner("D"));
        // B loses its attractor while C is only switched off; both kinds must go.
        Entry(register, "B").attractor.DestroyImmediate();
        Entry(register, "C").gameObjectCache.SetActive(false);

        // E keeps its own flag: an object inactive through its parent goes as well.
        holder.SetActive(false);

        Assert.Equal(["A", "D"], Walk(register));
        // The list itself has shrunk, with the survivors still in their order.
        Assert.Equal(["A", "D"], Names(register));
    }

    [Fact]
    public void An_empty_register_runs_nothing()
    {
        var register = new AttractorNeighbourRegister();
        var index = 0;

        Assert.False(register.TryNextLive(ref index, out _));
        // The index must stay at zero when there is nothing to visit.
        Assert.Equal(0, index);
    }

    [Fact]
    public void A_body_that_skips_its_first_entry_sees_every_other_once_and_a_second_walk_runs_in_full()
    {
        // B is dead and directly follows the entry the body skips. Dropping it moves C into its
        // place, so a walk that also advanced the index there would miss C.
        var register = Register(Partner("A"), Partner("B"), Partner("C"), Partner("D"));
        Entry(register, "B").attractor.DestroyImmediate();
        var seen = new List<string>();
        var index = 0;
        var first = true;
        while (register.TryNextLive(ref index, out var entry))
        {
            if (first)
            {
                first = false;
                // Safe for the walk because TryNextLive advances the index itself, not the loop
                // body.
                continue;
            }

            seen.Add(entry.attractor.Entity.Name);
        }

        Assert.Equal(["C", "D"], seen);
        // Skipping A in the body didn't remove it, so a walk from index 0 finds it again.
        Assert.Equal(["A", "C", "D"], Walk(register));
        Assert.Equal(["A", "C", "D"], Walk(register));
    }

    [Fact]
    public void A_walk_that_drops_entries_allocates_nothing()
    {
        // One walk beforehand keeps first-call work out of the measurement.
        Walk(Register(Partner("Warm")));
        var register = Register(Partner("A"), Partner("B"), Partner("C"), Partner("D"));
        Entry(register, "B").attractor.DestroyImmediate();
        Entry(register, "C").gameObjectCache.SetActive(false);
        var visits = 0;

        var least = Allocation.LeastOfThree(() =>
        {
            var index = 0;
            while (register.TryNextLive(ref index, out _))
            {
                visits++;
            }
        });

        Assert.Equal(0, least);
        // A walk visits only A and D, so a total of two means that the measured action ran once,
        // and that run was the one that dropped B and C.
        Assert.Equal(2, visits);
        Assert.Equal(["A", "D"], Names(register));
    }

    [Fact]
    public void A_reusing_register_makes_its_removed_entries_new_for_later_neighbours_and_then_allocates_nothing()
    {
        var register = new AttractorNeighbourRegister { ReusesEntries = true };
        var first = new[] { Partner("A"), Partner("B"), Partner("C") };
        var later = new[] { Partner("D"), Partner("E"), Partner("F") };
        foreach (var partner in first)
        {
            register.SetBoth(partner, true);
        }

        // Holds on to the three entry objects so the end of the test can tell reused ones from new
        // ones.
        var entries = register.neighbours.ToArray();
        // Marks one entry with leftovers that must not survive into its next use.
        entries[0].cached = true;
        entries[0].limitOwner = first[1];
        foreach (var partner in first)
        {
            // An entry leaves the register once it is neither attracted nor glowing, so both flags
            // are cleared.
            register.SetAttracted(partner, false);
            register.SetGlowing(partner, false);
        }

        // Adds three partners by one flag and removes them again, fifty times over. No more than
        // three are in at once, which the three removed entries can cover, so nothing new is
        // needed.
        var bytes = Allocation.LeastOfThree(() =>
        {
            for (var round = 0; round < 50; round++)
            {
                foreach (var partner in later)
                {
                    register.SetGlowing(partner, true);
                }

                foreach (var partner in later)
                {
                    register.SetBoth(partner, false);
                }
            }
        });
        // Sets the attracted flag alone, so the expected state below has glowing off, and cached
        // and limitOwner cleared of the marks made earlier.
        foreach (var partner in later)
        {
            register.SetAttracted(partner, true);
        }

        Assert.Equal(0, bytes);
        Assert.Equal(["D", "E", "F"], Names(register));
        Assert.All(register.neighbours, e => Assert.Contains(e, entries));
        Assert.All(register.neighbours, e => Assert.Equal((true, false, false, null), (e.attracted, e.glowing, e.cached, e.limitOwner)));
        // The cached object must follow the new attractor; a stale one would still point to A, B
        // or C.
        Assert.All(register.neighbours, e => Assert.Equal(e.attractor.Entity, e.gameObjectCache));
    }

    /// <summary>
    /// Partners all sit at the origin without a proximity volume, so position plays no part in what
    /// a register holds.
    /// </summary>
    private Attractor Partner(string name, Entity? parent = null) =>
        w.Box(name, 0f, 0f, Charge.Positive, FieldShape.Square, volume: null, parent: parent);

    /// <summary>
    /// Adds entries straight to the list with both flags set; the order of the arguments becomes
    /// the order of the walk.
    /// </summary>
    private static AttractorNeighbourRegister Register(params Attractor[] partners)
    {
        var register = new AttractorNeighbourRegister();
        foreach (var partner in partners)
        {
            register.neighbours.Add(new AttractorNeighbour(partner, glowing: true, attracted: true));
        }

        return register;
    }

    /// <summary>
    /// Finds by entity name, so names must be unique within a test and the entry must still be
    /// listed.
    /// </summary>
    private static AttractorNeighbour Entry(AttractorNeighbourRegister register, string name) =>
        register.neighbours.Find(e => e.attractor.Entity.Name == name)!;

    /// <summary>
    /// Changes the register as well as reading it: dead entries met on the way are dropped.
    /// </summary>
    private static List<string> Walk(AttractorNeighbourRegister register)
    {
        var visited = new List<string>();
        var index = 0;
        while (register.TryNextLive(ref index, out var entry))
        {
            visited.Add(entry.attractor.Entity.Name);
        }

        return visited;
    }

    /// <summary>
    /// Reads through the cached object and prunes nothing, so it shows what the list really holds.
    /// </summary>
    private static List<string> Names(AttractorNeighbourRegister register) =>
        register.neighbours.ConvertAll(e => e.gameObjectCache.Name);
}
