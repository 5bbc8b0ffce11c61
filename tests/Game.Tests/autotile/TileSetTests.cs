/*
 * Checks the tile configuration and the data held in it: loading and caching, duplication of tiles
 * and sets, and the databases keyed by face length or set name. The configuration tests write a
 * JSON resource into a TestWorld and read it through the static AutotileConfig.config, whose
 * cached value carries over from one read to the next. The others build objects in memory and
 * compare values and references, because what a copy shares with its source matters as much as
 * what it contains. Keys gathers the lengths of a face database in the order its enumerator yields
 * them.
 */
using System.Collections.Generic;
using Brassholm.Autotiling;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.Autotiling;

public sealed class TileSetTests
{
    [Fact]
    public void The_configuration_is_read_once_and_loaded_again_once_its_cached_asset_is_gone()
    {
        using var t = new TestWorld();
        t.WriteResource(AutotileConfig.AssetPath, """{ "type": "AutotileConfig", "fields": { "animationSets": { "keys": ["a"], "values": [ { "framesPerSecond": 5 } ] } } }""");

        // The first read loads the asset and caches it; the second must return the same object.
        var first = AutotileConfig.config;
        Assert.NotNull(first);
        Assert.Same(first, AutotileConfig.config);
        Assert.Equal(5, first.animationSets["a"]!.framesPerSecond);
        // The JSON gives the set no name, so the "a" found here comes from its key in the
        // database.
        Assert.Equal("a", first.animationSets["a"]!.name);

        // Assigning null empties the cache, and the next read has to load the asset again instead
        // of returning null.
        AutotileConfig.config = null;
        Assert.NotNull(AutotileConfig.config);
        t.AssertCleanLog();
    }

    [Fact]
    public void A_missing_configuration_gives_nothing_and_is_looked_for_again()
    {
        using var t = new TestWorld();
        // The expected message is registered before the read that logs it.
        t.Expect("Resource Autotile/Tilesets: not found");
        Assert.Null(AutotileConfig.config);

        // The earlier null was not remembered as a result: once the resource exists, the next read
        // finds it without a reset.
        t.WriteResource(AutotileConfig.AssetPath, """{ "type": "AutotileConfig", "fields": {} }""");
        Assert.NotNull(AutotileConfig.config);
    }

    [Fact]
    public void A_duplicated_tile_is_folded_and_keeps_the_rest_and_an_animation_tile_keeps_its_frames()
    {
        // The fields are set away from their defaults, so one that the copy misses shows up in the
        // comparison.
        var tile = new AnimationTile
        {
            show = true,
            atlasLocation = new TileRect(0.1f, 0.2f, 0.3f, 0.4f),
            flipped = true,
            direction = TileFlipDirection.Both,
            rotated = true,
            rotation = TileRotation._180,
            frames = 3,
        };

        // IsType demands the exact type, so the copy of an animation tile must itself be an
        // animation tile and keep its frames.
        var copy = Assert.IsType<AnimationTile>(tile.Duplicate());

        Assert.NotSame(tile, copy);
        // Only show is reset, which leaves the copy folded although its source is unfolded.
        Assert.False(copy.show);
        Assert.Equal(
            (tile.atlasLocation, true, TileFlipDirection.Both, true, TileRotation._180, 3),
            (copy.atlasLocation, copy.flipped, copy.direction, copy.rotated, copy.rotation, copy.frames));
        Assert.IsNotType<AnimationTile>(new Tile().Duplicate());
        var fresh = new AnimationTile();
        // A new animation tile starts with one frame, not zero.
        Assert.Equal((1, default(TileRect), false, false), (fresh.frames, fresh.atlasLocation, fresh.flipped, fresh.rotated));
    }

    [Fact]
    public void Switching_the_runtime_material_off_and_on_leaves_the_set_without_its_material()
    {
        var set = new AutotileAnimationSet { material = new Material("m") };

        // Switching off drops the reference to the material, so switching on again brings back the
        // flag but has no material to restore.
        set.materialAvailableInRuntime = false;
        set.materialAvailableInRuntime = true;

        Assert.Null(set.material);
        Assert.True(set.materialAvailableInRuntime);
    }

    [Fact]
    public void A_loaded_face_database_finds_its_smallest_length_and_enumerates_longest_first()
    {
        // Filling the lists directly, as loading does, bypasses the indexer, so the smallest
        // length has to be found from the keys on first request.
        var faces = new AutotileAnimationTilesetDatabase { keys = [4, 1, 2], values = [new(), new(), new()] };
        var (four, one, two) = (faces.values[0], faces.values[1], faces.values[2]);

        Assert.Equal(1, faces.smallestKey);
        // Enumeration runs from the longest length down, while the stored lists keep their own
        // order, as the check of keys further down shows.
        Assert.Equal([4, 2, 1], Keys(faces));
        Assert.Same(two, faces[2]);
        Assert.Null(faces[3]);

        faces[3] = new AutotileAnimationTileset();
        Assert.Equal(1, faces.smallestKey);
        var replaced = new AutotileAnimationTileset();
        // Length 4 exists at index 0, so its value is replaced there; length 3 was new and went to
        // the end, giving 4, 1, 2, 3.
        faces[4] = replaced;
        Assert.Equal([4, 1, 2, 3], faces.keys);
        Assert.Equal([replaced, one, two], faces.values[..3]);
        // Zero is accepted as a length and becomes the smallest, so a smallestKey of 0 does not by
        // itself mean an empty database.
        faces[0] = new AutotileAnimationTileset();
        Assert.Equal(0, faces.smallestKey);
        Assert.NotSame(four, faces[4]);
    }

    [Fact]
    public void Removing_lengths_recomputes_the_smallest_and_an_empty_database_reports_zero()
    {
        var empty = new AutotileAnimationTilesetDatabase();
        Assert.Equal((0, 0), (empty.smallestKey, empty.Count));
        Assert.Empty(Keys(empty));

        var faces = new AutotileAnimationTilesetDatabase { keys = [1, 2], values = [new(), new()] };
        // This read settles the smallest length at 1 before that length is removed, so the 2
        // expected next proves it was worked out again.
        Assert.Equal(1, faces.smallestKey);
        Assert.True(faces.Remove(1));
        Assert.Equal(2, faces.smallestKey);
        Assert.False(faces.Remove(7));
        Assert.True(faces.Remove(2));
        // Once empty, the field holds the NoKey marker while the property turns it into 0; code
        // reading the field directly must handle the marker.
        Assert.Equal(AutotileAnimationTilesetDatabase.NoKey, faces._smallestKey);
        Assert.Equal(0, faces.smallestKey);
        Assert.Equal((0, 0), (faces.keys.Count, faces.values.Count));
    }

    [Fact]
    public void The_set_database_replaces_in_place_compares_names_ordinally_and_removes_only_what_it_has()
    {
        var sets = new AutotileAnimationSetDatabase();
        var (a, b, c) = (new AutotileAnimationSet(), new AutotileAnimationSet(), new AutotileAnimationSet());
        sets["a"] = a;
        sets["b"] = b;
        // Setting "a" again must keep its place before "b", because First and FirstKey depend on
        // stored order.
        sets["a"] = c;

        Assert.Equal(["a", "b"], sets.keys);
        Assert.Equal([c, b], sets.values);
        Assert.True(sets.TryGetValue("a", out var found) && found == c);
        Assert.False(sets.ContainsKey("A"));
        // A null name counts as not found and does not throw.
        Assert.False(sets.TryGetValue(null, out _));
        Assert.Same(c, sets.First());
        Assert.Equal("a", sets.FirstKey());
        Assert.False(sets.Remove("c"));
        Assert.True(sets.Remove("a"));
        Assert.Equal(1, sets.Count);
        Assert.Null(new AutotileAnimationSetDatabase().First());
    }

    [Fact]
    public void A_duplicated_face_set_shares_its_lists_and_a_duplicated_animation_set_copies_its_corners()
    {
        var faces = new AutotileAnimationTileset();
        var copy = faces.Duplicate();
        // The write goes through the copy's list and appears in the source, which shows that both
        // hold the same list object.
        copy.horizontalFaces[0] = AutotileWorld.At(0.5f, 0.5f);
        Assert.Same(copy.horizontalFaces[0], faces.horizontalFaces[0]);
        // SetFaces on the copy must leave the source's vertical list with its one entry.
        copy.SetFaces(1, []);
        Assert.Single(faces.verticalFaces);

        var set = new AutotileAnimationSet { framesPerSecond = 12, tileSize = 64, uvMarginMode = UVMarginMode.HalfPixel, material = new Material("m") };
        // Length 3 goes in before 1, and the twin must enumerate them as 3, 1.
        set.sets[3] = faces;
        set.sets[1] = new AutotileAnimationTileset();
        var twin = Assert.IsType<AutotileAnimationSet>(set.Duplicate());

        Assert.Equal((12f, 64, UVMarginMode.HalfPixel, set.material), (twin.framesPerSecond, twin.tileSize, twin.uvMarginMode, twin.material));
        Assert.Equal([3, 1], Keys(twin.sets));
        // The copy goes one level deep for faces: the twin has its own face set for length 3, but
        // the list inside is still the source's.
        Assert.NotSame(faces, twin.sets[3]);
        Assert.Same(faces.horizontalFaces, twin.sets[3]!.horizontalFaces);
        // Corners are copied further than faces, lists and tiles alike, so editing a twin's corner
        // tile leaves the source alone.
        Assert.NotSame(set.corners.left, twin.corners.left);
        Assert.NotSame(set.corners.left[0], twin.corners.left[0]);
        // This fixes the enumeration order of the corners: centric, left, right, bottom, top.
        Assert.Equal([set.corners.centric, set.corners.left, set.corners.right, set.corners.bottom, set.corners.top], [.. set.corners]);
    }

    private static List<int> Keys(AutotileAnimationTilesetDatabase faces)
    {
        var keys = new List<int>();
        foreach (var (length, _) in faces)
        {
            keys.Add(length);
        }

        return keys;
    }
}
