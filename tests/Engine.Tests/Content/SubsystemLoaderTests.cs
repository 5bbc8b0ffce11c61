/*
 * Checks that subsystems take their data from content folders: physics and input settings when a
 * world is made, and sound clips on request. The settings tests compare worlds built with and
 * without a settings file, and the log must stay empty in both cases.
 */
using System.IO;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class SubsystemLoaderTests
{
    [Fact]
    public void The_repository_settings_configure_physics_layers_and_input_axes()
    {
        using var test = new TestWorld(repositoryContent: true);
        Assert.Equal("BlinkTargets", test.World.Physics.Settings.GetLayerName(11));
        // Compared with the built-in sample, not a fixed number, so the repository's axes and
        // CreateSample must change together.
        Assert.Equal(InputSettings.CreateSample().Axes.Count, test.World.Input.Settings.Axes.Count);
        test.AssertCleanLog();
    }

    [Fact]
    public void Project_settings_in_a_content_folder_replace_the_defaults_and_their_absence_is_silent()
    {
        var root = Directory.CreateTempSubdirectory("brassholm-settings-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "resources", "Settings"));
            // Both worlds share this capture, so the final Empty check covers the missing file as
            // well as the valid one.
            var capture = new LogCapture();
            using (var plain = TestWorld.Checked(new WorldOptions { ContentRoot = root, Capture = capture }))
            {
                Assert.True(plain.Physics.Settings.LayersMeet(3, 4));
            }

            File.WriteAllText(
                Path.Combine(root, "resources", "Settings", "Physics.json"),
                """{"type": "PhysicsSettings", "gravity": [0, -3], "neverMeet": [[3, 4]]}""");
            using var configured = TestWorld.Checked(new WorldOptions { ContentRoot = root, Capture = capture });
            // The file lists the pair as 3, 4 and the check asks for 4, 3: the rule holds in
            // either order.
            Assert.False(configured.Physics.Settings.LayersMeet(4, 3));
            Assert.Equal(-3f, configured.Physics.Settings.Gravity.Y);
            Assert.Empty(capture.Entries);
        }
        finally
        {
            // The configured world is disposed on leaving the try block, so its folder is no
            // longer in use when this deletes it.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Sound_clips_load_by_path_from_wave_files()
    {
        using var test = new TestWorld();
        test.WriteResource("Sounds/1001", SoundClipTests.Wave(1, 16, 48_000, [0f, 0.5f, -0.5f]), ".wav");
        var clip = test.Resources.Load<SoundClip>("Sounds/1001");
        Assert.NotNull(clip);
        // Three samples were written, so three must be counted.
        Assert.Equal(3, clip.SampleCount);
        Assert.Same(clip, test.Resources.Load<SoundClip>("Sounds/1001"));
    }
}
