/*
 * Checks the containers behind static tile sets: the centre sets by length, the corner table by
 * code, the set database by key, and the copying of a whole set. Most tests fill a container
 * directly and compare its keys, values and object identities after each change. The last one goes
 * through a StaticTileWorld instead, because the face getters belong to a piece and look the set
 * up by key in the configuration.
 */
using System.Collections.Generic;
using Brassholm.Autotiling;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.Autotiling;

public sealed class StaticTileSetTests
{
    [Fact]
    public void A_centre_set_database_tracks_its_smallest_length_and_keeps_a_stored_one()
    {
        var sets = new AutotileCenterSetDatabase();
        Assert.Equal((0, 0), (sets.Count, sets.smallestKey));

        // The lengths go in unsorted, so the checks below can tell stored order, which stays 4, 1,
        // 2, from the smallest length, which is 1.
        sets[4] = new AutotileCenterSet();
        sets[1] = new AutotileCenterSet();
        sets[2] = new AutotileCenterSet();
        Assert.Equal(1, sets.smallestKey);
        var replaced = new AutotileCenterSet();
        // Assigning to a length already present swaps the value at its index, here 2, and adds no
        // second key.
        sets[2] = replaced;
        Assert.Equal([4, 1, 2], sets.keys);
        Assert.Equal(3, sets.values.Count);
        Assert.Same(replaced, sets.values[2]);
        // Removing the smallest length forces a new search: 4 and 2 remain, so the answer becomes
        // 2, and it drops to 0 once nothing is left.
        Assert.True(sets.Remove(1));
        Assert.Equal(2, sets.smallestKey);
        sets.Remove(2);
        sets.Remove(4);
        Assert.Equal(0, sets.smallestKey);

        // The stored smallest length is deliberately not the true one: getting 5 although 3 is
        // present shows that a stored value is returned without a search.
        var stored = new AutotileCenterSetDatabase { keys = [3, 5], values = [new(), new()], _smallestKey = 5 };
        Assert.Equal(5, stored.smallestKey);
    }

    [Fact]
    public void The_corner_table_finds_codes_exactly_as_written()
    {
        var corners = new AutotileCorners();

        Assert.Same(corners.aaaa, corners["aaaa"]);
        Assert.Same(corners.unknown, corners["unknown"]);
        // Lookup is case-sensitive, and a code missing from the table gives null rather than the
        // unknown tile.
        Assert.Null(corners["AAAA"]);
        Assert.Null(corners["abcd"]);
        var all = new List<Tile>(corners);
        Assert.Equal(AutotileCorners.Count, all.Count);
        // StaticTileWorld numbers its tiles by this enumeration order, so its quad names depend on
        // aaaa coming first and unknown last.
        Assert.Same(corners.aaaa, all[0]);
        Assert.Same(corners.unknown, all[^1]);
    }

    [Fact]
    public void A_duplicated_static_set_shares_the_material_but_no_tile()
    {
        var set = new AutotileSet { material = new Material("m"), tileSize = 16 };
        set.centerSets[2] = new AutotileCenterSet();

        var copy = Assert.IsType<AutotileSet>(set.Duplicate());
        // The copy is changed and the original read afterwards; a corner tile or centre set shared
        // between them would show the change in both.
        copy.corners.aaaa.atlasLocation = new TileRect(0.5f, 0.5f, 0.1f, 0.1f);
        copy.centerSets[2]!.upFace.flipped = true;

        Assert.Same(set.material, copy.material);
        Assert.Equal(16, copy.tileSize);
        Assert.Equal(default, set.corners.aaaa.atlasLocation);
        Assert.False(set.centerSets[2]!.upFace.flipped);
        Assert.Equal("", copy.name);
    }

    [Fact]
    public void The_set_database_finds_sets_by_exact_key_and_replaces_in_place()
    {
        var sets = new AutotileSetDatabase();
        var (a, b) = (new AutotileSet(), new AutotileSet());
        sets.SetElement("a", a);
        sets.SetElement("a", b);

        Assert.Equal(["a"], sets.keys);
        Assert.Single(sets.values);
        Assert.Same(b, sets.GetElement("a"));
        // Keys differing in case do not match, and a null key gives null instead of throwing.
        Assert.Null(sets.GetElement("A"));
        Assert.Null(sets.GetElement(null));
        Assert.False(sets.Remove("z"));
        Assert.True(sets.Remove("a"));
        Assert.Null(sets.First());
    }

    [Fact]
    public void The_face_getters_list_lengths_longest_first_whatever_the_stored_order()
    {
        // The first argument switches authoring on; the rest are face lengths, stored in the order
        // 1, 4, 2 so that a getter returning stored order would fail.
        using var w = new StaticTileWorld(true, 1, 4, 2);
        var piece = w.Piece("P", 0, 0);

        foreach (var faces in new[]
        {
            piece.DescendingUpFaces(StaticTileWorld.Key), piece.DescendingDownFaces(StaticTileWorld.Key), piece.DescendingLeftFaces(StaticTileWorld.Key),
            piece.DescendingRightFaces(StaticTileWorld.Key), piece.DescendingDoubleHorizontalFaces(StaticTileWorld.Key), piece.DescendingDoubleVerticalFaces(StaticTileWorld.Key),
        })
        {
            Assert.Equal([4, 2, 1], new List<int>(faces!.Keys));
        }

        // The getters hand out the set's own tiles, not copies; the none faces have the bbbb
        // corner at length 1.
        Assert.Same(w.Set.centerSets[2]!.doubleVerticalFace, piece.DescendingDoubleVerticalFaces(StaticTileWorld.Key)![2]);
        Assert.Same(w.Set.corners.bbbb, piece.DescendingNoneFaces(StaticTileWorld.Key)![1]);
        // A known set without centre sets gives an empty result, while an unknown key gives null,
        // so callers must tell the two apart.
        w.Config.sets.SetElement("bare", new AutotileSet());
        Assert.Empty(piece.DescendingUpFaces("bare")!);
        Assert.Null(piece.DescendingUpFaces("absent"));
    }
}
