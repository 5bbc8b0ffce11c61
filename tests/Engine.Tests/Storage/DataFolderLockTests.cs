using System;
using System.IO;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class DataFolderLockTests
{
    [Fact]
    public void A_second_world_on_a_held_data_folder_says_so_reads_it_and_writes_nothing()
    {
        using var temp = new TempFolder();
        var firstLog = new LogCapture();
        using var first = TestWorld.Checked(new WorldOptions { Capture = firstLog, DataFolder = temp.Path, LogToFile = true });
        Assert.True(first.Preferences.SetInt("runs", 1));
        Assert.True(first.Storage.WriteText("slot.bin", "first"));
        first.Log.Info("first instance");
        first.Log.Flush();

        var secondLog = new LogCapture();
        using (var second = TestWorld.Checked(new WorldOptions { Capture = secondLog, DataFolder = temp.Path, LogToFile = true }))
        {
            Assert.Contains("in use by another running instance", Assert.Single(secondLog.At(LogLevel.Warning)).Message, StringComparison.Ordinal);
            Assert.True(second.Storage.ReadOnly);
            Assert.Equal(1, second.Preferences.GetInt("runs"));
            Assert.False(second.Preferences.SetInt("runs", 2));
            Assert.False(second.Storage.WriteText("slot.bin", "second"));
            Assert.False(second.Storage.Delete("slot.bin"));
            Assert.Equal(2, second.Preferences.GetInt("runs"));
            second.Log.Info("second instance");
        }

        Assert.True(first.Preferences.SetInt("other", 3));
        Assert.Equal("first", File.ReadAllText(temp.File("slot.bin")));
        Assert.Contains("first instance", File.ReadAllText(temp.File("brassholm.log")), StringComparison.Ordinal);
        Assert.DoesNotContain("second instance", File.ReadAllText(temp.File("brassholm.log")), StringComparison.Ordinal);
        Assert.Empty(secondLog.At(LogLevel.Error));
    }

    [Fact]
    public void The_lock_is_freed_with_its_world()
    {
        using var temp = new TempFolder();
        TestWorld.Checked(new WorldOptions { Capture = new LogCapture(), DataFolder = temp.Path }).Dispose();

        using var next = TestWorld.Checked(new WorldOptions { Capture = new LogCapture(), DataFolder = temp.Path });
        Assert.False(next.Storage.ReadOnly);
        Assert.True(next.Preferences.SetInt("runs", 1));
    }
}
