/*
 * Loads one valid mesh document through a scene and one faulty document directly, checking that
 * the drawable shares the cached mesh and that bad entries cost only themselves.
 */
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class MeshReaderTests
{
    [Fact]
    public void A_mesh_document_gives_the_shared_mesh_of_mesh_drawables_and_bad_entries_are_named_by_path()
    {
        using var t = new TestWorld();
        t.Expect("content/resources/Meshes/Bad.json: $.uvs");
        t.Expect("content/resources/Meshes/Bad.json: $.triangles");
        t.WriteResource("Meshes/Tri", """
            {"type": "Mesh", "vertices": [[0, 0, 0], [1, 0, 0], [0, 1, 0]], "triangles": [0, 2, 1],
             "uvs": [[0, 0], [1, 0], [0, 1]], "colors": [[1, 0, 0, 1], [0, 1, 0, 1], [0, 0, 1, 1]]}
            """);
        // Only index 0 is valid with a single vertex, so 1 and 2 make the triangles an error; the
        // uv has one number where two are needed.
        t.WriteResource("Meshes/Bad", """{"type": "Mesh", "vertices": [[0, 0, 0]], "triangles": [0, 1, 2], "uvs": [[0]]}""");
        t.WriteScene("S", """{"name": "S", "components": [{"type": "MeshDrawable", "fields": {"sharedMesh": {"asset": "Meshes/Tri"}}}]}""");
        t.Scenes.Load("S");
        t.RunFrames(1);

        var mesh = t.World.Find("/S")!.Get<MeshDrawable>()!.SharedMesh!;
        Assert.Same(t.Resources.Load<Mesh>("Meshes/Tri"), mesh);
        Assert.Equal(("Tri", 3, 3), (mesh.Name, mesh.Vertices.Length, mesh.Triangles.Length));
        Assert.Equal(new ColorRgba(0, 0, 1, 1), mesh.Colors[2]);
        // No vertex lies at (1, 1, 0): the maximum is taken per axis, x from the second vertex and
        // y from the third.
        Assert.Equal(new Vector3(1, 1, 0), mesh.Bounds.Max);

        var bad = t.Resources.Load<Mesh>("Meshes/Bad")!;
        Assert.Single(bad.Vertices);
        Assert.Empty(bad.Uvs);
    }
}
