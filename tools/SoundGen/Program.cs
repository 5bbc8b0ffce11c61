using System;
using System.IO;

namespace Brassholm.SoundGen;

/// <summary>Synthesizes the sample world's sound effects and music loops into a content resources folder.</summary>
public static class Program
{
    /// <summary>Writes every generated clip under the folder given (content/resources by default).</summary>
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var root = args.Length > 0 ? args[0] : Path.Combine("content", "resources");
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"No resources folder at {Path.GetFullPath(root)}");
        }

        foreach (var file in Composer.MakeAll())
        {
            var path = Path.Combine(root, file.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Wave.Encode(file.Samples, SoundFile.SampleRate));
        }

        return 0;
    }
}
