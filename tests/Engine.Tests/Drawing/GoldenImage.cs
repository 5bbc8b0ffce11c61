/*
 * Loads both images as bytes of the same layout, checks that their sizes agree and then counts the
 * bytes that lie too far apart. A mismatch fails the calling test only after the actual image has
 * been copied to the temp folder.
 */
using System;
using System.IO;
using System.Runtime.CompilerServices;
using StbImageSharp;
using Xunit;

namespace Brassholm.Engine.Tests;

/// <summary>
/// Compares a PNG with a committed golden image under <c>Golden/</c>, channel by channel with a small tolerance.
/// Set BRASSHOLM_UPDATE_GOLDEN=1 to rewrite the golden from the actual image instead.
/// </summary>
internal static class GoldenImage
{
    public const int Tolerance = 3;

    public static void AssertMatches(string actualPath, string goldenName, [CallerFilePath] string callerFile = "")
    {
        // The compiler fills in callerFile with the calling test's source path, so goldens are
        // read from and written to the source tree, not the build output.
        var goldenPath = Path.Combine(Path.GetDirectoryName(callerFile)!, "Golden", goldenName);
        if (Environment.GetEnvironmentVariable("BRASSHOLM_UPDATE_GOLDEN") == "1")
        {
            File.Copy(actualPath, goldenPath, overwrite: true);
            return;
        }

        Assert.True(File.Exists(goldenPath), $"Golden image {goldenPath} is missing; run once with BRASSHOLM_UPDATE_GOLDEN=1 to create it.");
        var actual = Load(actualPath);
        var golden = Load(goldenPath);
        // Equal sizes must be settled first, because the loop indexes both arrays by the golden's
        // length.
        Assert.Equal((golden.Width, golden.Height), (actual.Width, actual.Height));
        var differing = 0;
        var worst = 0;
        for (var i = 0; i < golden.Data.Length; i++)
        {
            var d = Math.Abs(golden.Data[i] - actual.Data[i]);
            worst = Math.Max(worst, d);
            // A difference of 3 passes and 4 counts.
            if (d > Tolerance)
            {
                differing++;
            }
        }

        if (differing > 0)
        {
            var kept = Path.Combine(Path.GetTempPath(), "brassholm-actual-" + goldenName);
            File.Copy(actualPath, kept, overwrite: true);
            Assert.Fail($"{differing} channel values differ from {goldenName} by more than {Tolerance} (worst {worst}); actual image kept at {kept}");
        }
    }

    /// <summary>
    /// Forcing four channels lets callers find a pixel's red at index * 4, whatever the PNG stores.
    /// </summary>
    public static ImageResult Load(string path) =>
        ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
}
