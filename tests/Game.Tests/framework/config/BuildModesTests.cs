/*
 * Checks how the build filters drop objects by content and hardware bits, how old build mode flags
 * convert to the newer pair of filters with notes, and that the save path follows the world that
 * is current.
 */
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public class BuildFiltersTests
{
    /// <summary>
    /// True means that the object is dropped. Hardware 255 lacks the bit 256, and Alpha |
    /// PressBuild lacks FullVersion, so both go; extra bits such as 256 | 2 do no harm.
    /// </summary>
    [Theory]
    [InlineData(ContentMode.FullVersion, 255, true)]
    [InlineData(ContentMode.FullVersion, 256, false)]
    [InlineData(ContentMode.FullVersion, 256 | 2, false)]
    [InlineData(ContentMode.None, 256, true)]
    [InlineData(ContentMode.Alpha | ContentMode.PressBuild, 256, true)]
    [InlineData((ContentMode)255, 256, false)]
    public void Filters_in_the_phone_edition_keep_only_objects_with_the_android_bit_and_the_content_mode(ContentMode filter, int hardware, bool terminal) =>
        Assert.Equal(terminal, BuildFilters.IsTerminal(filter, (HardwareMode)hardware, ContentMode.FullVersion, HardwareMode.Android));

    /// <summary>
    /// The notes are compared to the letter, so the trailing separator in "FullVersion, " counts.
    /// WiiU alone gives hardware 32, but together with PC it widens to 255.
    /// </summary>
    [Theory]
    [InlineData(BuildMode.Alpha | BuildMode.PC | BuildMode.PCDemo | BuildMode.PressBuild, ContentMode.Alpha | ContentMode.FullVersion | ContentMode.DemoForHome | ContentMode.DemoForExpo | ContentMode.PressBuild, 255, "Alpha, FullVersion, DemoForHome, DemoForExpo, PressBuild", "All Hardware")]
    [InlineData(BuildMode.WiiU, ContentMode.None, 32, "", "WiiU")]
    [InlineData(BuildMode.WiiU | BuildMode.PC, ContentMode.FullVersion, 255, "FullVersion, ", "All Hardware")]
    public void Old_build_types_convert_in_a_fixed_order(BuildMode old, ContentMode content, int hardware, string notes, string hardwareNote)
    {
        var converted = BuildFilters.Convert(old);
        Assert.Equal(content, converted.Content);
        Assert.Equal((HardwareMode)hardware, converted.Hardware);
        Assert.Equal(notes, converted.Notes);
        Assert.Equal(hardwareNote, converted.HardwareNote);
    }
}

public sealed class BuildConfigTests
{
    [Fact]
    public void The_save_path_is_the_worlds_data_folder_and_nothing_without_one()
    {
        var folder = System.IO.Directory.CreateTempSubdirectory("brassholm-save-").FullName;
        try
        {
            // Disposed before the next world starts, so the second check can't see this folder.
            using (TestWorld.Checked(new Brassholm.Engine.WorldOptions { Capture = new(), DataFolder = folder }))
            {
                Assert.Equal(System.IO.Path.GetFullPath(folder), System.IO.Path.GetFullPath(BuildConfig.savePath!));
            }

            using (GameWorld.Create(new Brassholm.Engine.LogCapture()))
            {
                Assert.Null(BuildConfig.savePath);
            }
        }
        finally
        {
            // Runs after both worlds have ended, and also when an assertion fails.
            System.IO.Directory.Delete(folder, recursive: true);
        }

        Assert.Empty(new BuildModeSettings().enabledScenes);
    }
}
