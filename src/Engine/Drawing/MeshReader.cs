using System.Numerics;

namespace Brassholm.Engine;

/// <summary>
/// Reads a mesh document: <c>{"type": "Mesh", "vertices": [[x, y, z], ...], "triangles": [0, 1, 2, ...],
/// "uvs": [[u, v], ...], "colors": [[r, g, b, a], ...], "normals": [[x, y, z], ...]}</c>; every key is optional and
/// the name defaults to the path's last part. A bad entry is an error naming the file and JSON path and is left out.
/// </summary>
internal static class MeshReader
{
    public static Mesh Read(ResourceRequest request)
    {
        var doc = request.Document;
        var slash = request.Path.LastIndexOf('/');
        var mesh = new Mesh(request.Path[(slash + 1)..]);
        foreach (var property in request.Json.EnumerateObject())
        {
            var path = "$." + property.Name;
            var value = property.Value;
            switch (property.Name)
            {
                case "type":
                    break;
                case "name" when doc.TryRead(value, typeof(string), path, out var name):
                    mesh.Name = (string?)name ?? "";
                    break;
                case "vertices" when doc.TryRead(value, typeof(Vector3[]), path, out var vertices):
                    mesh.Vertices = (Vector3[])vertices!;
                    break;
                case "triangles" when doc.TryRead(value, typeof(int[]), path, out var triangles):
                    mesh.Triangles = (int[])triangles!;
                    break;
                case "uvs" when doc.TryRead(value, typeof(Vector2[]), path, out var uvs):
                    mesh.Uvs = (Vector2[])uvs!;
                    break;
                case "colors" when doc.TryRead(value, typeof(ColorRgba[]), path, out var colors):
                    mesh.Colors = (ColorRgba[])colors!;
                    break;
                case "normals" when doc.TryRead(value, typeof(Vector3[]), path, out var normals):
                    mesh.Normals = (Vector3[])normals!;
                    break;
                case "name" or "vertices" or "triangles" or "uvs" or "colors" or "normals":
                    break;
                default:
                    doc.Error(path, $"unknown key {property.Name} (a mesh has name, vertices, triangles, uvs, colors and normals)");
                    break;
            }
        }

        if (!mesh.IsDrawable(out var problem))
        {
            doc.Error("$.triangles", problem + "; the mesh draws nothing");
        }

        return mesh;
    }
}
