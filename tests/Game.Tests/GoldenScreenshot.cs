using System;
using System.IO;
using StbImageSharp;
using Xunit;

namespace Brassholm.Game.Tests;

/// <summary>
/// Compares a screenshot with its golden under <c>golden/&lt;folder&gt;/</c> pixel for pixel; with
/// BRASSHOLM_UPDATE_GOLDEN=1 the screenshot becomes the golden instead.
/// </summary>
internal static class GoldenScreenshot
{
    private const string UpdateVariable = "BRASSHOLM_UPDATE_GOLDEN";

    /// <summary>Fails when the decoded pixels differ, keeping the actual image beside the temporary files for a look.</summary>
    public static void AssertMatches(string actualPath, string folder, string callerFile)
    {
        var name = Path.GetFileName(actualPath);
        var goldenPath = Path.Combine(TestsRoot(callerFile), "golden", folder, name);
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(goldenPath)!);
            File.Copy(actualPath, goldenPath, overwrite: true);
            return;
        }

        Assert.True(File.Exists(goldenPath), $"Golden screenshot {name} is missing; run with {UpdateVariable}=1 to write it.");
        var actual = ImageResult.FromMemory(File.ReadAllBytes(actualPath), ColorComponents.RedGreenBlueAlpha);
        var golden = ImageResult.FromMemory(File.ReadAllBytes(goldenPath), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((golden.Width, golden.Height), (actual.Width, actual.Height));
        var differing = 0;
        for (var i = 0; i < golden.Data.Length; i++)
        {
            differing += golden.Data[i] == actual.Data[i] ? 0 : 1;
        }

        if (differing > 0)
        {
            var kept = Path.Combine(Path.GetTempPath(), "brassholm-actual-" + name);
            File.Copy(actualPath, kept, overwrite: true);
            Assert.Fail($"{differing} channel values of the screenshot differ from golden/{folder}/{name}; the actual image is kept at {kept}");
        }
    }

    // The caller sits one folder below the tests' root, beside golden/.
    private static string TestsRoot(string callerFile) => Path.Combine(Path.GetDirectoryName(callerFile)!, "..");
}
