using System;
using System.IO;

namespace Brassholm.ArtGen;

/// <summary>Paints the sample world's sprite sheets into a content resources folder.</summary>
public static class Program
{
    /// <summary>Writes every painted file under the folder given (content/resources by default).</summary>
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var root = args.Length > 0 ? args[0] : Path.Combine("content", "resources");
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"No resources folder at {Path.GetFullPath(root)}");
        }

        foreach (var file in Painter.PaintAll())
        {
            var path = Path.Combine(root, file.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (file.Image is not null)
            {
                File.WriteAllBytes(path, file.Image.EncodePng());
            }
            else
            {
                File.WriteAllText(path, file.Text);
            }
        }

        return 0;
    }
}
