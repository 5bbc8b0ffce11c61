/*
 * Exercises the animated autotile piece from layout to playback. Each test opens an AutotileWorld,
 * which holds a tile set, a log and a running world, takes a piece from it and acts through
 * Refresh, Reset or RunFrames, then reads the piece's mesh, frame duration or cache. Tile
 * coordinates are the probe for which tile was drawn, since the set gives its corners and faces
 * different x values. Settings handed to Piece as a callback go in with its creation; later
 * changes to scale or set need a Refresh before the mesh can show them.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Autotiling;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.Autotiling;

public sealed class AutotileAnimationTests
{
    /// <summary>
    /// Two corners take one unit each and the faces share the rest. At 5.3 in Scale mode 3.3 units
    /// are left, which count as three tiles, so length 2 goes first and length 1 fills up. At
    /// length 5 with faces 4 and 2, three units are left: one face of 2 fits, and a second is used
    /// cut to the last unit. A length of 1 has no room for two ends and draws the centric tile.
    /// </summary>
    public static TheoryData<string, float, SqueezeMode, AutotileBaseCorner, int[], float[]> Layouts => new()
    {
        // Tiles as x in hundredths: 20 left corner, 30 right corner, 10 centric, n a face of length n.
        { "clip 3.4: a full centre tile and one cut to 0.4", 3.4f, SqueezeMode.Clip, AutotileBaseCorner.Left | AutotileBaseCorner.Right, [1], [20, 1, 1, 30] },
        { "scale 5.3 over lengths 1 and 2", 5.3f, SqueezeMode.Scale, AutotileBaseCorner.Left | AutotileBaseCorner.Right, [1, 2], [20, 2, 1, 30] },
        { "lengths 4 and 1 over six units", 8, SqueezeMode.Clip, AutotileBaseCorner.Left | AutotileBaseCorner.Right, [4, 1], [20, 4, 1, 1, 30] },
        { "lengths 4 and 2 over three units: the shortest is taken even cut", 5, SqueezeMode.Clip, AutotileBaseCorner.Left | AutotileBaseCorner.Right, [4, 2], [20, 2, 2, 30] },
        { "two tiles with both corners", 2, SqueezeMode.Clip, AutotileBaseCorner.Left | AutotileBaseCorner.Right, [1], [20, 30] },
        { "two tiles with only the left corner", 2, SqueezeMode.Clip, AutotileBaseCorner.Left, [1], [20, 1] },
        { "one tile", 1, SqueezeMode.Clip, AutotileBaseCorner.Left | AutotileBaseCorner.Right, [1], [10] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_strip_is_laid_out_from_its_corners_and_the_longest_faces_that_fit(
        string what, float length, SqueezeMode squeeze, AutotileBaseCorner corners, int[] faces, float[] tiles)
    {
        using var w = new AutotileWorld(faces);
        var piece = w.Piece(new Vector3(length, 1, 1), p => (p.squeezeMode, p.useCorner) = (squeeze, corners));

        piece.Refresh();

        Assert.True(Array.ConvertAll(tiles, x => x / 100f).AsSpan().SequenceEqual(XsOf(AutotileWorld.QuadTiles(piece))), what);
        var mesh = piece.localMesh!;
        // Six vertices make one quad, as two triangles that share none, so quad n starts at vertex
        // 6 * n. The index arithmetic in the other tests relies on this.
        Assert.Equal(6 * tiles.Length, mesh.Vertices.Length);
        Assert.Equal(6 * tiles.Length, mesh.Uvs.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Colors.Length);
        // Because no vertex is shared, the triangle list must simply count up.
        for (var i = 0; i < mesh.Triangles.Length; i++)
        {
            Assert.Equal(i, mesh.Triangles[i]);
        }
    }

    [Fact]
    public void The_last_centre_tile_of_a_clipped_strip_is_cut_to_what_is_left()
    {
        using var w = new AutotileWorld(1);
        var piece = w.Piece(new Vector3(3.4f, 1, 1));

        piece.Refresh();

        // The mesh lies in local space from -0.5 to 0.5 and the entity's scale stretches it, so
        // one world unit is 1 / 3.4 = 0.2941 here. The third span runs from 0.0882 to 0.2059,
        // which is 0.4 of a unit.
        var unit = 1 / 3.4f;
        Assert.Equal(
            [(-0.5f, R(unit - 0.5f)), (R(unit - 0.5f), R((2 * unit) - 0.5f)), (R((2 * unit) - 0.5f), R(0.5f - unit)), (R(0.5f - unit), 0.5f)],
            AutotileWorld.QuadSpans(piece));
        var uvs = piece.localMesh!.Uvs;
        // Vertices 12 and 14 are opposite corners of the third quad. Its texture is cut with its
        // geometry: 0.4 of a tile 0.01 wide is 0.004, while the uncut quad before it keeps 0.01.
        Assert.Equal(0.004f, uvs[14].X - uvs[12].X, 5);
        Assert.Equal(0.01f, uvs[8].X - uvs[6].X, 5);
    }

    [Fact]
    public void A_scaled_strip_stretches_its_centre_pieces_to_fill_it()
    {
        using var w = new AutotileWorld(1, 2);
        var piece = w.Piece(new Vector3(5.3f, 1, 1), p => p.squeezeMode = SqueezeMode.Scale);

        piece.Refresh();

        // The corners keep their true size of one unit, so 5.3 - 2 = 3.3 units are shared by three
        // tiles, which makes each 1.1 units long. The face of length 2 covers two of those.
        var (start, unit) = (1 / 5.3f, 1.1f / 5.3f);
        var spans = AutotileWorld.QuadSpans(piece);
        Assert.Equal((R(start - 0.5f), R(start - 0.5f + (2 * unit))), spans[1]);
        Assert.Equal((R(start - 0.5f + (2 * unit)), R(0.5f - start)), spans[2]);
        var uvs = piece.localMesh!.Uvs;
        // Scale mode stretches the geometry but leaves the texture whole, so the last face still
        // spans the full 0.01.
        Assert.Equal(0.01f, uvs[14].X - uvs[12].X, 5);
    }

    [Fact]
    public void A_vertical_strip_and_a_square_piece()
    {
        using var w = new AutotileWorld(1);
        var tall = w.Piece(new Vector3(1, 3, 1));
        var square = w.Piece(new Vector3(3, 3, 1));

        tall.Refresh();
        square.Refresh();

        Assert.Equal([0.4f, 0.01f, 0.5f], XsOf(AutotileWorld.QuadTiles(tall)));
        // The x of a face is its length in both directions, so y is what tells the vertical face
        // apart.
        Assert.Equal(0.7f, AutotileWorld.QuadTiles(tall)[1].Y, 5);
        Assert.Equal(TileMode.Vertical, tall.tileMode);
        // A piece longer than one tile both ways has no strip layout. It draws nothing, yet its
        // size in tiles is still recorded.
        Assert.Empty(square.localMesh!.Vertices);
        Assert.Equal((3, 3), (square.applied_discrete_width, square.applied_discrete_height));
    }

    [Fact]
    public void The_frame_duration_follows_the_set_or_the_pieces_own_rate()
    {
        using var w = new AutotileWorld();
        w.Set.framesPerSecond = 25;
        var piece = w.Piece(Vector3.One);
        // The set's rate has not been taken up yet at this point; Reset below brings the duration
        // to 1 / 25 = 0.04.
        Assert.Equal(1f, piece._frameDuration);

        piece.Reset();
        Assert.Equal(0.04f, piece._frameDuration, 6);
        // A rate of zero must not end in a division by zero: the duration becomes a finite 100.
        piece.framesPerSecond = 0;
        Assert.Equal(100f, piece._frameDuration, 3);

        piece.framerateOverride = 4;
        piece.useFramerateOverride = true;
        // While the override is in use, a new rate is stored but leaves the duration at 1 / 4.
        piece.framesPerSecond = 10;
        Assert.Equal((0.25f, 10f), (piece._frameDuration, piece.framesPerSecond));
        piece.Reset();
        Assert.Equal(0.25f, piece._frameDuration);
    }

    // A negative duration steps at once and then each time it has passed again; the mesh shows each step's
    // coordinates from the frame after it.
    [Theory]
    [InlineData(-0.1f, -1, 11)]
    [InlineData(0.1f, 1, 10)]
    [InlineData(float.PositiveInfinity, 0, 0)]
    public void On_game_time_the_piece_steps_once_per_duration_backwards_for_a_negative_one_and_never_for_an_infinite_one(
        float duration, int direction, int steps)
    {
        using var w = new AutotileWorld();
        // Four frames with four different x values, so that the set of x values seen counts the
        // frames that were drawn.
        w.Set.corners.centric = [AutotileWorld.At(0, 0), AutotileWorld.At(0.01f, 0), AutotileWorld.At(0.02f, 0), AutotileWorld.At(0.03f, 0)];
        var piece = w.Piece(Vector3.One, p => p.useFramerateOverride = true);
        piece.Reset();
        w.World.RunFrames(1);
        // Counting starts from the present game time. The duration is written last and straight to
        // the field, because Reset would work it out again from the rate.
        piece.lastTime = w.World.Clock.GameTime;
        piece._frameDuration = duration;

        var moves = new List<int>();
        var shown = new HashSet<float>();
        var step = piece.cache.currentFrame;
        for (var f = 0; f < 61; f++)
        {
            w.World.RunFrames(1);
            if (piece.cache.currentFrame != step)
            {
                // Brings the difference into 0 to 3, so a wrap counts as a single step: going from
                // frame 3 to 0 gives -3, which becomes 1, and a step back gives 3.
                moves.Add((((piece.cache.currentFrame - step) % 4) + 4) % 4);
                step = piece.cache.currentFrame;
            }

            shown.Add(AutotileWorld.QuadTiles(piece)[0].X);
        }

        Assert.Equal(steps, moves.Count);
        Assert.All(moves, m => Assert.Equal(((direction % 4) + 4) % 4, m));
        // Ten or eleven steps pass through all four frames; with an infinite duration the first
        // one stays on show.
        Assert.Equal(steps == 0 ? 1 : 4, shown.Count);
    }

    [Fact]
    public void A_piece_whose_renderer_is_off_only_takes_up_a_changed_margin_mode_on_refresh()
    {
        using var w = new AutotileWorld(1);
        var piece = w.Piece(new Vector3(3, 1, 1));
        piece.Refresh();
        var vertices = piece.localMesh!.Vertices.Length;
        w.Set.uvMarginMode = UVMarginMode.HalfPixel;
        piece.localRenderer!.Enabled = false;
        piece.Entity.LocalScale = new Vector3(6, 1, 1);

        piece.Refresh();

        // The margin mode is taken up even with the renderer off, but the layout is not: the width
        // stays at 3 although the scale is now 6, and the piece stays dirty so that the work is
        // still owed.
        Assert.Equal((true, UVMarginMode.HalfPixel, 3), (piece.dirty, piece.applied_margin_mode, piece.applied_discrete_width));
        Assert.Equal(vertices, piece.localMesh.Vertices.Length);
    }

    [Fact]
    public void A_half_pixel_margin_is_half_a_texel_of_the_sets_texture()
    {
        using var w = new AutotileWorld();
        var material = new Material("m");
        material.MainTexture = new Texture(32, 16);
        (w.Set.material, w.Set.uvMarginMode) = (material, UVMarginMode.HalfPixel);
        var piece = w.Piece(Vector3.One);

        // Half of 1/32 across and half of 1/16 up. Without a set there is no texture to measure,
        // hence the null below.
        Assert.Equal(new Vector2(1 / 64f, 1 / 32f), piece.uvMargin);
        piece.tilesetKey = "missing";
        Assert.Null(piece.uvMargin);
    }

    [Fact]
    public void Destroying_a_piece_destroys_its_own_mesh_copy_and_never_the_stored_mesh()
    {
        using var w = new AutotileWorld(1);
        var stored = Mesh.Quad(name: "Stored");
        var piece = w.Piece(new Vector3(3, 1, 1), p => p.localRenderer!.SharedMesh = stored);
        piece.Refresh();
        var own = piece.localMesh!;
        Assert.NotSame(stored, own);

        piece.Destroy();
        // The destruction is checked after a frame has run, which gives the world time to carry it
        // out.
        w.World.RunFrames(1);

        Assert.False(own.IsAlive);
        Assert.True(stored.IsAlive);
        // Four vertices are the plain quad, which shows that the rebuild wrote to the copy and not
        // to the stored mesh.
        Assert.Equal(4, stored.Vertices.Length);
    }

    [Fact]
    public void A_piece_not_yet_indexed_says_once_that_it_needs_a_refresh()
    {
        using var w = new AutotileWorld();
        var piece = w.Piece(Vector3.One, p => p.tilesetKey = "absent");

        // Many frames run so that a message repeated per frame would show up as more than one
        // entry.
        w.World.RunFrames(200);

        Assert.Single(w.Log.Entries, e => e.Message == "Piece needs a refresh, to build indexed AutotileAnimations. Scene refreshing fixes this automatically.");
        piece.tilesetKey = AutotileWorld.Key;
        piece.ApplyIndexedCache();
        Assert.False(piece.cache.dirty);
    }

    [Fact]
    public void A_cycle_longer_than_an_int_stops_the_piece_with_one_error_naming_it()
    {
        using var w = new AutotileWorld();
        // The two counts have no common factor, so both corners line up again only after 65,537 *
        // 65,539 = 4,295,229,443 frames, above the int limit of 2,147,483,647. Wrapped to 32 bits
        // the product would be 262,147, a positive number that looks valid, so a test for a
        // negative result would miss it.
        w.Set.corners.left = [AutotileWorld.At(0, 0, frames: 65_537)];
        w.Set.corners.right = [AutotileWorld.At(0, 0, frames: 65_539)];
        var piece = w.Piece(new Vector3(2, 1, 1), p => p._useFramerateOverride = true);
        piece.Refresh();
        // A short duration makes a step fall due within the frames run below.
        piece._frameDuration = 0.01f;

        w.World.RunFrames(30);

        Assert.Single(w.Log.At(LogLevel.Error), e => e.Message.Contains("/Piece", StringComparison.Ordinal));
        Assert.Single(w.Log.At(LogLevel.Error), e => e.Message.Contains("does not fit in an int", StringComparison.Ordinal));
    }

    [Fact]
    public void The_corner_getters_read_their_list_of_the_pieces_set_and_take_its_frame_rate()
    {
        using var w = new AutotileWorld();
        w.Set.framesPerSecond = 8;
        w.Set.corners.bottom = [AutotileWorld.At(0.4f, 0, frames: 2), AutotileWorld.At(0.41f, 0, frames: 3)];
        w.Set.corners.top = [];
        var piece = w.Piece(Vector3.One);

        var bottom = piece.getBottomCorner()!;

        Assert.Equal([2, 3], bottom.frames.ConvertAll(f => f!.duration));
        Assert.Equal(0.41f, bottom.frames[1]!.uvs[0].X, 5);
        // No Reset was called: reading the corner is what brought in the set's rate of 8, and with
        // it the duration of 1 / 8.
        Assert.Equal((8f, 0.125f), (piece.framesPerSecond, piece._frameDuration));
        // An empty list still gives a corner, one without frames. Null is kept for a key that
        // names no set, as the last assertion shows.
        Assert.Empty(piece.getTopCorner()!.frames);
        Assert.Equal(0.2f, piece.getLeftCorner()!.frames[0]!.uvs[0].X, 5);
        Assert.Equal(0.3f, piece.getRightCorner()!.frames[0]!.uvs[0].X, 5);
        piece.tilesetKey = "absent";
        Assert.Null(piece.getLeftCorner());
    }

    /// <summary>
    /// Four places absorb float error while still telling tiles 0.01 apart.
    /// </summary>
    private static float R(float x) => MathF.Round(x, 4);

    private static float[] XsOf(List<Vector2> points) => points.ConvertAll(p => MathF.Round(p.X, 4)).ToArray();
}
