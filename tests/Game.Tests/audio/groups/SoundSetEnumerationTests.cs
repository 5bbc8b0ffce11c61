/*
 * Checks the sequence of clip references that a sound set yields from its groups: order, count,
 * laziness and clean-up. Filled first writes a reference named after its field into each group, so
 * the expected order can be read as field names. Two tests instead put a ProbeGroup in the first
 * field of a PlayerSounds, to see when the set closes the iterator of the group it is in. The last
 * test compares three sets that share one layout.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Brassholm.Audio;
using Brassholm.SoundSets;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

/// <summary>How a set hands out the references of its groups: lazily, group after group, in field order.</summary>
public sealed class SoundSetEnumerationTests
{
    [Fact]
    public void Player_set_starts_with_the_charge_pair_of_its_first_group_and_ends_with_its_last_group()
    {
        var set = Filled(new PlayerSounds());

        var links = set.AllClipLinkRefs().Select(r => r.clipLinkPath).ToList();

        Assert.Equal(["punchHitCharge Positive", "punchHitCharge Negative"], links.Take(2));
        Assert.Equal("teleportation", links[^1]);
        // Filled gives 2 references to each of the 10 charge pairs, 3 to each of the 3 three-way
        // groups and 1 to each of the 14 many and 9 single groups, 52 in all.
        Assert.Equal(10 * 2 + 3 * 3 + 14 + 9, links.Count);
    }

    [Fact]
    public void Gun_fight_set_walks_its_two_many_lists_in_their_places()
    {
        var links = Filled(new VererozSounds()).AllClipLinkRefs().Select(r => r.clipLinkPath).ToList();

        Assert.Equal(["blueBallFire", "redBallFire", "killfieldOn"], links.Take(3));
        Assert.Equal("hurt", links[^1]);
    }

    [Fact]
    public void Single_group_set_gives_its_group_and_ends_and_an_empty_many_group_adds_nothing()
    {
        var single = Filled(new KingSecuritySounds());
        Assert.Equal(["floorBreak"], single.AllClipLinkRefs().Select(r => r.clipLinkPath));

        var door = Filled(new OrbDoorSounds());
        // An empty array, unlike a null one, is still a list to walk; tick is the first field, so
        // the walk must pass straight on to fail_tick.
        door.tick!.sound_ref = [];
        var links = door.AllClipLinkRefs();
        Assert.Equal(["fail_tick", "door_open", "count_start", "fail_start", "fail_end"], links.Select(r => r.clipLinkPath));
        // Walking the same sequence twice must give equal references, so it restarts from the
        // first group and is not used up.
        Assert.Equal(links.ToList(), links.ToList());
    }

    [Fact]
    public void Leaving_a_walk_early_closes_the_group_cursor_it_holds()
    {
        // punchHitCharge is the set's first group, so the first MoveNext already stands inside the
        // probe's iterator.
        var probe = new ProbeGroup();
        var set = new PlayerSounds { punchHitCharge = probe };

        var walk = set.AllClipLinkRefs().GetEnumerator();
        Assert.True(walk.MoveNext());
        // The probe is suspended at its first yield here, so its finally block has not run yet.
        Assert.False(probe.closed);
        walk.Dispose();

        Assert.True(probe.closed);
        Assert.False(walk.MoveNext());
    }

    [Fact]
    public void A_group_that_fails_closes_its_cursor_and_its_error_reaches_the_caller()
    {
        var probe = new ProbeGroup { fails = true };
        var set = new PlayerSounds { punchHitCharge = probe };

        using var walk = set.AllClipLinkRefs().GetEnumerator();
        Assert.True(walk.MoveNext());

        // The second MoveNext resumes the probe, which throws; the finally block runs on the way
        // out, so closed is already true when the exception arrives here.
        Assert.Throws<InvalidOperationException>(() => walk.MoveNext());
        Assert.True(probe.closed);
    }

    [Fact]
    public void The_three_predator_layouts_are_independent_sets_that_name_no_group_of_their_own()
    {
        var config = new SoundConfig();
        PredatorSounds[] variants = [Filled(config.soldier, "soldier "), Filled(config.grue, "grue "), Filled(config.zuva, "zuva ")];
        // The lists are copied before Reset because the sequences are lazy and would otherwise be
        // read only afterwards.
        var before = variants.Select(v => v.AllClipLinkRefs().ToList()).ToList();

        variants[0].Reset();

        for (var i = 0; i < variants.Length; i++)
        {
            var prefix = new[] { "soldier ", "grue ", "zuva " }[i];
            var links = variants[i].AllClipLinkRefs().ToList();
            // Each layout inherits the 16 many groups of PredatorSounds, and Filled puts one
            // reference in each.
            Assert.Equal(16, links.Count);
            Assert.All(links, link => Assert.StartsWith(prefix, link.clipLinkPath, StringComparison.Ordinal));
            Assert.Equal(before[i], links);
            Assert.Null(variants[i].GetGroupByName("footsteps"));
        }

        Assert.NotSame(config.soldier.footsteps, config.grue.footsteps);
        Assert.Same(config.soldier, config.GetSetByFieldName("soldier"));
    }

    // Gives every group of the set its own references, named after the group (and the charge).
    private static T Filled<T>(T set, string prefix = "")
        where T : SoundSet
    {
        // Without DeclaredOnly the inherited public fields are returned too, which the predator
        // variants need, since their groups are declared on PredatorSounds. A field that holds
        // null matches no case and is left alone.
        foreach (var field in set.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            var name = prefix + field.Name;
            switch (field.GetValue(set))
            {
                case SoundGroupOne one:
                    one.sound_ref = AudioClipLinkRef.Of(name);
                    break;
                // The fade-able kinds are not subtypes of the plain ones, so they need cases of
                // their own.
                case SoundGroupOneFadeAble one:
                    one.sound_ref = AudioClipLinkRef.Of(name);
                    break;
                case SoundGroupMany many:
                    many.sound_ref = [AudioClipLinkRef.Of(name)];
                    break;
                case SoundGroupManyFadeAble many:
                    many.sound_ref = [AudioClipLinkRef.Of(name)];
                    break;
                case SoundGroupPolarized charged:
                    charged.positive_ref = AudioClipLinkRef.Of(name + " Positive");
                    charged.negative_ref = AudioClipLinkRef.Of(name + " Negative");
                    // A three-way group is also a SoundGroupPolarized and lands in this case, so
                    // only its third reference is left to set.
                    if (charged is SoundGroupTriPolarized tri)
                    {
                        tri.neutral_ref = AudioClipLinkRef.Of(name + " Neutral");
                    }

                    break;
            }
        }

        return set;
    }

    // A charge group whose cursor reports when it is closed, and may fail after its first reference.
    private sealed class ProbeGroup : SoundGroupPolarized
    {
        public bool closed;
        public bool fails;

        /// <summary>
        /// An iterator's finally block runs when the walk ends, throws or is disposed early, which
        /// makes closed a witness for each of those exits.
        /// </summary>
        public override IEnumerable<AudioClipLinkRef> AllClipLinkRefs()
        {
            try
            {
                yield return positive_ref;
                if (fails)
                {
                    throw new InvalidOperationException("probe failed");
                }

                yield return negative_ref;
            }
            finally
            {
                closed = true;
            }
        }
    }
}
