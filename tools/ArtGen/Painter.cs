using System.Collections.Generic;

namespace Brassholm.ArtGen;

/// <summary>Paints every generated file; the same inputs give the same bytes.</summary>
public static class Painter
{
    /// <summary>Every painted file, reading what it needs of the existing content under <paramref name="resources"/>.</summary>
    public static IReadOnlyList<ArtFile> PaintAll(string resources)
    {
        _ = resources;
        var files = new List<ArtFile>();
        SampleSheet.Paint(files);
        return files;
    }
}
