/*
 * Runs the static tile refresh on a loaded scene and turns its results into JSON text, which is
 * compared with the scene document and the mesh files under resources. Refresh does the shared
 * work: it loads the scene, runs AutotileSceneRefresh, feeds each stored field to a
 * SceneDocumentPatch and gathers mesh texts by resource path, writing nothing to disk itself. Its
 * callers decide whether the outcome is asserted or saved. The small formatters below it define
 * the exact text of each value, so changing their layout changes what counts as a difference. Two
 * further tests cover a repeated refresh and a piece with a missing tile set.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text;
using Brassholm.Autotiling;
using Brassholm.Engine;
using Brassholm.Game.Tests.Autotiling;
using Xunit;

namespace Brassholm.Game.Tests;

/// <summary>
/// The static tile refresh of the authoring tools over the sample scenes: each document must already hold the meshes,
/// collision boxes, applied fields and links the refresh would store. Run with <see cref="WriteVariable"/> set to 1
/// (scripts/refresh-scene-autotiles.sh) it writes them instead, changing only those fields and the mesh files.
/// </summary>
public sealed class SceneAutotileContentTests
{
    /// <summary>The environment variable that makes the test write the documents.</summary>
    public const string WriteVariable = "BRASSHOLM_WRITE_SCENE_AUTOTILES";

    public static TheoryData<string> Scenes() => ContentCheckTests.Scenes();

    /// <summary>
    /// In write mode the test returns before its final assertion, so a run that rewrites content
    /// passes even though changes were found. The assertions inside Refresh still apply and stop
    /// the run before anything is saved.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_sample_scene_document_holds_what_the_static_tile_refresh_stores(string scene)
    {
        var file = Path.Combine(GameWorld.ShippedContent, "scenes", scene + ".json");
        var patch = new SceneDocumentPatch(File.ReadAllText(file));
        var meshes = new Dictionary<string, string>();
        var changes = Refresh(GameWorld.ShippedContent, scene, patch, meshes);
        var write = Environment.GetEnvironmentVariable(WriteVariable) == "1";
        // Refresh reports only the link to a mesh, so the mesh text is checked here. The
        // comparison is exact, white space included, and a file that does not exist counts as
        // changed.
        foreach (var (path, json) in meshes)
        {
            var meshFile = Path.Combine(GameWorld.ShippedContent, "resources", path + ".json");
            if (!File.Exists(meshFile) || File.ReadAllText(meshFile) != json)
            {
                changes.Add(path);
                if (write)
                {
                    // WriteAllText does not create folders, and the first mesh of a scene may need
                    // its own.
                    Directory.CreateDirectory(Path.GetDirectoryName(meshFile)!);
                    File.WriteAllText(meshFile, json, new UTF8Encoding(false));
                }
            }
        }

        // The patch already holds the edits Refresh made, so its text is saved whole, whether or
        // not anything changed.
        if (write)
        {
            File.WriteAllText(file, patch.Text, new UTF8Encoding(false));
            return;
        }

        Assert.True(
            changes.Count == 0,
            $"content/scenes/{scene}.json lacks what the static tile refresh stores ({string.Join(", ", changes)}); run scripts/refresh-scene-autotiles.sh");
    }

    /// <summary>
    /// Works on a copy of the resources in the test world's own content root, so the documents and
    /// meshes it writes leave the shipped content alone.
    /// </summary>
    [Fact]
    public void A_second_refresh_of_a_refreshed_scene_changes_nothing_and_an_out_of_date_one_is_named()
    {
        using var t = new TestWorld(repositoryContent: false);
        CopyDirectory(Path.Combine(GameWorld.ShippedContent, "resources"), Path.Combine(t.ContentRoot, "resources"));
        // With unit boxes centred on their positions, Shelf spans x -1.5 to 1.5 and Cap spans 1.5
        // to 2.5, so they meet at x = 1.5. Pillar spans y 0.5 to 2.5 and stands on Shelf's top
        // edge at y = 0.5. The pieces therefore have neighbours to link, and none of them carries
        // an applied field yet.
        t.WriteScene("Stones", """
            { "name": "Stones", "children": [
              { "name": "Shelf", "position": [0, 0, 0], "scale": [3, 1, 1], "components": [
                { "type": "MeshDrawable" }, { "type": "BoxShape" }, { "type": "Autotile", "fields": { "tilesetKey": "stone", "boxColliderMargin": 0.1 } } ] },
              { "name": "Cap", "position": [2, 0, 0], "components": [
                { "type": "MeshDrawable" }, { "type": "BoxShape" }, { "type": "Autotile", "fields": { "tilesetKey": "stone", "tileMode": "Centric" } } ] },
              { "name": "Pillar", "position": [-1, 1.5, 0], "scale": [1, 2, 1], "components": [
                { "type": "MeshDrawable" }, { "type": "BoxShape" }, { "type": "Autotile", "fields": { "tilesetKey": "stone", "tileMode": "Vertical", "secondaryTileMode": "Vertical" } } ] } ] }
            """);
        var file = Path.Combine(t.ContentRoot, "scenes", "Stones.json");
        var patch = new SceneDocumentPatch(File.ReadAllText(file));
        var meshes = new Dictionary<string, string>();

        var first = Refresh(t.ContentRoot, "Stones", patch, meshes);
        Assert.Contains("/Stones/Shelf#Autotile.connections", first);
        Assert.Contains("/Stones/Pillar#Autotile.connections", first);
        Assert.Contains("/Stones/Shelf#BoxShape.size", first);
        // Both the document and the meshes must be on disk before the second pass, because Refresh
        // loads a new world from the content root. The same patch is passed again, so a change
        // reported then means the second result differs from the first.
        File.WriteAllText(file, patch.Text);
        foreach (var (path, json) in meshes)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(t.ContentRoot, "resources", path + ".json"))!);
            File.WriteAllText(Path.Combine(t.ContentRoot, "resources", path + ".json"), json);
        }

        var again = new Dictionary<string, string>();
        // The empty list covers fields and links only; comparing the two dictionaries covers the
        // mesh texts, which Refresh does not report.
        Assert.Empty(Refresh(t.ContentRoot, "Stones", patch, again));
        Assert.Equal(meshes, again);
    }

    [Fact]
    public void A_piece_whose_tile_set_is_missing_is_named_by_the_refresh_and_keeps_its_mesh()
    {
        using var w = new StaticTileWorld();
        var piece = w.Piece("Stray", 0, 0);
        piece.tilesetKey = "gone";
        var root = w.World.CreateEntity("Level");
        // Gives the piece the path /Level/Stray that the log check looks for, and places it under
        // the root handed to the refresh.
        piece.Entity.SetParent(root);

        AutotileSceneRefresh.Run(root);

        // Exactly one error must quote both the path and the key; a second matching one would fail
        // as well.
        Assert.Single(w.Log.At(LogLevel.Error), e => e.Message.Contains("'/Level/Stray'", StringComparison.Ordinal) && e.Message.Contains("'gone'", StringComparison.Ordinal));
        Assert.Empty(piece.localRenderer!.Mesh.Vertices);
    }

    // Loads the scene in an authoring world, runs the static tile refresh and writes each stored result into the
    // patch and the mesh texts; returns what changed, naming the piece.
    private static List<string> Refresh(string content, string scene, SceneDocumentPatch patch, Dictionary<string, string> meshes)
    {
        var changes = new List<string>();
        var log = new LogCapture();
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = content, Authoring = true });
        world.Scenes.Load(scene);
        world.RunFrame();
        var root = world.Find("/" + scene);
        Assert.True(root is not null, $"{scene} did not load");

        // Position and scale are recorded before the refresh because neither is written to the
        // patch. A piece moved by the refresh would otherwise get fields computed for a place its
        // document does not give. Inactive pieces are included.
        var placed = new List<(Autotile, Vector3, Vector3)>();
        var before = new List<Autotile>();
        root!.GetAllInChildren(before, includeInactive: true);
        foreach (var piece in before)
        {
            placed.Add((piece, piece.Entity.LocalPosition, piece.Entity.LocalScale));
        }

        AutotileSceneRefresh.Run(root);
        foreach (var (piece, position, scale) in placed)
        {
            Assert.True(
                piece.Entity.LocalPosition == position && piece.Entity.LocalScale == scale,
                $"{scene}: the refresh moved or resized {piece.Entity.Path}; place it where its links put it");
            var path = PathOf(root, piece.Entity);
            var name = piece.Entity.Path;
            if (piece.localRenderer is { } renderer)
            {
                // The root is left out of the name: Shelf in Stones becomes
                // Autotile/Meshes/Stones/Shelf, and a piece B under A would end in A_B.
                var meshPath = "Autotile/Meshes/" + scene + "/" + string.Join("_", path.ConvertAll(p => p.Name));
                meshes[meshPath] = MeshJson(renderer.Mesh);
                Note(patch.Set(path, "MeshDrawable", 0, "sharedMesh", "{ \"asset\": \"" + meshPath + "\" }"), name + "#MeshDrawable.sharedMesh");
            }

            if (piece.boxCollider is { } box)
            {
                Note(patch.Set(path, "BoxShape", 0, "center", Vec(box.center), "[0, 0]"), name + "#BoxShape.center");
                Note(patch.Set(path, "BoxShape", 0, "size", Vec(box.size), "[1, 1]"), name + "#BoxShape.size");
            }

            foreach (var (field, json, defaultJson) in StoredFields(piece))
            {
                Note(patch.Set(path, "Autotile", 0, field, json, defaultJson), name + "#Autotile." + field);
            }
        }

        return changes;

        void Note(bool changed, string what)
        {
            if (changed)
            {
                changes.Add(what);
            }
        }
    }

    /// <summary>
    /// Yields each Autotile field with its JSON text and the text of its default. Defaults must be
    /// spelled as the formatters print them, such as "[1, 1, 1]" and not "[1.0, 1.0, 1.0]". The
    /// connections have no default and pass null.
    /// </summary>
    private static IEnumerable<(string Field, string Json, string? Default)> StoredFields(Autotile piece)
    {
        yield return ("tileMode", Name(piece.tileMode), "\"Horizontal\"");
        yield return ("secondaryTileMode", Name(piece.secondaryTileMode), "\"Centric\"");
        yield return ("applied_use_corner", Name(piece.applied_use_corner), "\"Left, Right, Bottom, Top\"");
        yield return ("applied_tileset_key", "\"" + piece.applied_tileset_key + "\"", "\"\"");
        yield return ("applied_scale", Vec(piece.applied_scale), "[1, 1, 1]");
        yield return ("applied_discrete_width", Num(piece.applied_discrete_width), "1");
        yield return ("applied_discrete_height", Num(piece.applied_discrete_height), "1");
        yield return ("applied_offset", Vec(piece.applied_offset), "[0, 0, 0]");
        yield return ("applied_box_collider_margin", Num(piece.applied_box_collider_margin), "0");
        yield return ("applied_margin_mode", Name(piece.applied_margin_mode), "\"NoMargin\"");
        var a = piece._airInfo;
        yield return ("_airInfo", Air(a.up, a.down, a.left, a.right, a.leftUp, a.rightUp, a.leftDown, a.rightDown), Air(true, true, true, true, true, true, true, true));
        var s = piece.applied_air_info;
        yield return ("applied_air_info", Air(s.up, s.down, s.left, s.right, s.leftUp, s.rightUp, s.leftDown, s.rightDown), Air(true, true, true, true, true, true, true, true));
        var paths = new List<string>();
        foreach (var p in piece.connections.paths)
        {
            paths.Add("\"" + p + "\"");
        }

        // A piece without links gives { "reverse": [], "paths": [] }.
        yield return ("connections", "{ \"reverse\": [" + string.Join(", ", piece.connections.reverse) + "], \"paths\": [" + string.Join(", ", paths) + "] }", null);
    }

    /// <summary>
    /// Eight positional booleans are easily swapped: the order is up, down, left, right, then
    /// leftUp, rightUp, leftDown, rightDown, and both calls in StoredFields must keep to it.
    /// </summary>
    private static string Air(bool u, bool d, bool l, bool r, bool lu, bool ru, bool ld, bool rd) => string.Create(
        CultureInfo.InvariantCulture,
        $"{{ \"up\": {B(u)}, \"down\": {B(d)}, \"left\": {B(l)}, \"right\": {B(r)}, \"leftUp\": {B(lu)}, \"rightUp\": {B(ru)}, \"leftDown\": {B(ld)}, \"rightDown\": {B(rd)} }}");

    private static string B(bool b) => b ? "true" : "false";

    /// <summary>
    /// Combined flags print as one comma-separated string, as in "Left, Right, Bottom, Top".
    /// </summary>
    private static string Name<T>(T value)
        where T : Enum => "\"" + value + "\"";

    /// <summary>
    /// The invariant culture keeps the decimal point; under a culture with a decimal comma, 1.5
    /// would become 1,5 and read as two array elements.
    /// </summary>
    private static string Num(float x) => x.ToString(CultureInfo.InvariantCulture);

    private static string Num(int x) => x.ToString(CultureInfo.InvariantCulture);

    private static string Vec(Vector2 v) => "[" + Num(v.X) + ", " + Num(v.Y) + "]";

    private static string Vec(Vector3 v) => "[" + Num(v.X) + ", " + Num(v.Y) + ", " + Num(v.Z) + "]";

    /// <summary>
    /// Line ends are written as \n rather than taken from the platform, since the text is compared
    /// exactly with the stored file. Any change of layout makes the stored mesh files differ until
    /// they are rewritten.
    /// </summary>
    private static string MeshJson(Mesh mesh)
    {
        var text = new StringBuilder("{\n  \"type\": \"Mesh\",\n  \"vertices\": [");
        Join(text, mesh.Vertices, Vec);
        text.Append("],\n  \"triangles\": [").Append(string.Join(", ", mesh.Triangles)).Append("],\n  \"uvs\": [");
        Join(text, mesh.Uvs, Vec);
        text.Append("],\n  \"colors\": [");
        Join(text, mesh.Colors, c => "[" + Num(c.R) + ", " + Num(c.G) + ", " + Num(c.B) + ", " + Num(c.A) + "]");
        return text.Append("]\n}\n").ToString();
    }

    /// <summary>
    /// Puts each item on its own line: items a and b give "\n    a,\n    b\n  " between the
    /// brackets. An empty array adds nothing, leaving [].
    /// </summary>
    private static void Join<T>(StringBuilder text, T[] items, Func<T, string> write)
    {
        for (var i = 0; i < items.Length; i++)
        {
            text.Append(i == 0 ? "\n    " : ",\n    ").Append(write(items[i]));
        }

        text.Append(items.Length > 0 ? "\n  " : string.Empty);
    }

    /// <summary>
    /// Builds the path from just below the root down to the entity, pairing each name with its
    /// zero-based position among siblings of the same name. Among children Stone, Cap, Stone, the
    /// last is (Stone, 1) and Cap is (Cap, 0). The root itself gives an empty path.
    /// </summary>
    private static List<(string Name, int Index)> PathOf(Entity root, Entity entity)
    {
        var path = new List<(string Name, int Index)>();
        for (var e = entity; e != root && e.Parent is { } parent; e = parent)
        {
            var nth = 0;
            foreach (var sibling in parent.Children)
            {
                if (sibling == e)
                {
                    break;
                }

                nth += sibling.Name == e.Name ? 1 : 0;
            }

            // The walk goes upwards, so each step is inserted at the front to leave the outermost
            // name first.
            path.Insert(0, (e.Name, nth));
        }

        return path;
    }

    /// <summary>
    /// Copies by listing files, so folders holding no files are not recreated; a file already at
    /// the target is replaced.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (var source in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target, overwrite: true);
        }
    }
}
