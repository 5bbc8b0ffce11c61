/*
 * Checks the generated members at three levels: the sound groups, the sets that hold groups, and
 * the configuration that holds sets. Reflection is used where a member is private or where its
 * attributes matter; the rest goes through ordinary calls. The walks over clip links are tested by
 * giving a few groups references with a path and filtering out those with an empty one, which
 * leaves the visiting order to compare. No world is needed, as nothing here plays a sound.
 */
using System;
using System.Linq;
using System.Reflection;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.SoundSets;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

/// <summary>The members the build generates into the group kinds, the sets and the configuration.</summary>
public sealed class GeneratedSoundMembersTests
{
    /// <summary>
    /// SoundGroupTriPolarized is left out because it declares no leaseCount of its own, which a
    /// later test asserts.
    /// </summary>
    public static TheoryData<Type> LeaseCoreKinds() =>
        [typeof(SoundGroupOne), typeof(SoundGroupOneFadeAble), typeof(SoundGroupMany), typeof(SoundGroupManyFadeAble), typeof(SoundGroupPolarized)];

    [Theory]
    [MemberData(nameof(LeaseCoreKinds))]
    public void Leases_change_nothing_and_reset_keeps_the_count_at_zero(Type kind)
    {
        var group = (ResourceSoundGroup)Activator.CreateInstance(kind)!;
        var count = kind.GetField("leaseCount", BindingFlags.Instance | BindingFlags.NonPublic)!;

        group.Retain();
        group.Retain();
        Assert.Equal(0, count.GetValue(group));
        group.Release();
        group.Reset();
        group.Reset();

        Assert.Equal(0, count.GetValue(group));
    }

    [Fact]
    public void Clip_accessors_stay_out_of_stored_data_while_their_links_are_stored()
    {
        foreach (var kind in new[] { typeof(SoundGroupOne), typeof(SoundGroupOneFadeAble), typeof(SoundGroupPolarized), typeof(SoundGroupTriPolarized) })
        {
            // Pairs each clip property with the field of the same name plus "_ref", for example
            // positive with positive_ref. A property without such a field fails here as well.
            foreach (var property in kind.GetProperties().Where(p => p.PropertyType == typeof(SoundClip)))
            {
                Assert.True(property.IsDefined(typeof(NotSerializedAttribute)), kind.Name + "." + property.Name);
                Assert.True(kind.GetField(property.Name + "_ref")!.IsDefined(typeof(SerializedAttribute)), kind.Name + "." + property.Name + "_ref");
            }
        }

        // Names the three clips outright, so the loop above cannot pass for this kind by finding
        // no property. The names are sorted because reflection promises no order.
        Assert.Equal(["negative", "neutral", "positive"], typeof(SoundGroupTriPolarized).GetProperties().Where(p => p.PropertyType == typeof(SoundClip)).Select(p => p.Name).Order());
        Assert.True(typeof(SoundGroupMany).GetField("sound_ref")!.IsDefined(typeof(SerializedAttribute)));
        Assert.Null(typeof(SoundGroupTriPolarized).GetField("leaseCount", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
    }

    [Fact]
    public void Many_clip_slots_count_their_links_and_read_a_clip_by_index()
    {
        Assert.Equal(0, new SoundGroupMany { sound_ref = [] }.sound_Length);
        // A null array counts as zero links, and below, a null entry reads as a null clip instead
        // of throwing.
        Assert.Equal(0, new SoundGroupManyFadeAble { sound_ref = null! }.sound_Length);
        var group = new SoundGroupManyFadeAble { sound_ref = [SoundFixtures.Ref(1), SoundFixtures.Ref(2)] };
        Assert.Equal(2, group.sound_Length);
        Assert.Null(new SoundGroupMany { sound_ref = [null!] }.sound(0));
    }

    [Fact]
    public void Set_operations_visit_the_groups_in_list_order_and_pass_over_a_missing_group()
    {
        var (hit, blink, woosh) = (SoundFixtures.Ref(1), SoundFixtures.Ref(2), SoundFixtures.Ref(3));
        var set = new PlayerSounds();
        set.punchHitCharge!.positive_ref = hit;
        set.blink!.sound_ref = [blink];
        set.woosh!.sound_ref = woosh;
        // The four operations below must get past this null group without throwing, and the walk
        // must still reach the groups around it.
        set.suitStartCharge = null;

        set.Retain();
        set.Release();
        set.PreloadPersistentSounds();
        set.Reset();

        Assert.Equal([hit, blink, woosh], set.AllClipLinkRefs().Where(r => r.clipLinkPath.Length > 0));
    }

    [Fact]
    public void Set_links_are_read_from_a_group_only_when_the_walk_reaches_it()
    {
        var set = new DrillSounds();
        set.belt!.sound_ref = [SoundFixtures.Ref(1)];
        using var walk = set.AllClipLinkRefs().GetEnumerator();
        Assert.True(walk.MoveNext());

        var late = SoundFixtures.Ref(2);
        // The walk has stopped at the belt's link when the engine group is replaced. Had it
        // collected its links up front, it would have missed this new one, so the next step proves
        // that groups are read late.
        set.engine = new SoundGroupMany { sound_ref = [late] };

        Assert.True(walk.MoveNext());
        Assert.Same(late, walk.Current);
        Assert.False(walk.MoveNext());
        Assert.Empty(new DebugSounds { test = null }.AllClipLinkRefs());
    }

    /// <summary>
    /// The key is the name of the set's class, not of its field: the set in zuva2 is found under
    /// "ZuvaWalker". Filling again replaces the table object, so one fetched earlier is no longer
    /// the configuration's own, though the keys and their order stay the same.
    /// </summary>
    [Fact]
    public void Configuration_table_keys_sets_by_their_type_and_a_second_fill_builds_a_fresh_table()
    {
        var config = new SoundConfig();
        config.InitializeNamedGroups();
        var first = config.NamedGroups!;

        Assert.Equal(49, first.Count);
        Assert.Same(config.zuva2, first["ZuvaWalker"]);
        Assert.Same(config.test, first["DebugSounds"]);
        Assert.Equal(["IronlouseSounds", "VoltWalkerSounds", "VoltWalkerTrashSounds", "RuvovuraEggSounds", "PlayerSounds"], first.Keys.Take(5));
        Assert.Equal("DebugSounds", first.Keys.Last());

        config.InitializeNamedGroups();
        Assert.NotSame(first, config.NamedGroups);
        Assert.Equal(first.Keys, config.NamedGroups!.Keys);
    }

    [Fact]
    public void Configuration_operations_walk_every_set_in_field_order_and_pass_over_a_missing_set()
    {
        var config = new SoundConfig();
        var (louse, player, test) = (SoundFixtures.Ref(1), SoundFixtures.Ref(2), SoundFixtures.Ref(3));
        config.ironlouse.footsteps!.sound_ref = [louse];
        config.player.teleportation!.sound_ref = player;
        config.test.test!.sound_ref = test;
        // Removes a whole set, one level above the missing group tested earlier. Preload, reset
        // and the walk all have to step over it.
        config.drill = null!;

        config.PreloadPersistentSounds();
        config.ResetSoundGroups();

        Assert.Equal([louse, player, test], config.AllClipLinkRefs().Where(r => r.clipLinkPath.Length > 0));
    }
}
