/*
 * Checks the components that keep or remove objects by build settings, the older console filters,
 * and BuildConfig's demo flag. Filters act when their entity wakes, so tests that set filter
 * fields first switch the entity off. In an authoring world an older filter is converted instead
 * of applied. The constructor opens a world with content for each test case, and the authoring
 * test runs a second world beside it.
 */
using System;
using Brassholm.Engine;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class BuildSpecificObjectTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public BuildSpecificObjectTests() => world = GameWorld.WithContent(log);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Both filters must match. 255 lacks bit 256 and fails, 256 | 2 passes because additional bits
    /// do no harm, and a content filter of 0 fails even with 0xFFFF as the hardware filter.
    /// </summary>
    [Theory]
    [InlineData(255, 255, false)]
    [InlineData(255, 256, true)]
    [InlineData(255, 256 | 2, true)]
    [InlineData(0, 256, false)]
    [InlineData(0, 0xFFFF, false)]
    public void Filtered_object_survives_wake_only_with_the_android_bit_and_its_content_mode(int content, int hardware, bool survives)
    {
        var entity = world.CreateEntity("Filtered");
        // Adding the filter to an active entity would let it wake before its two fields are set.
        entity.SetActive(false);
        var filter = entity.Add<BuildSpecificObject>();
        filter.contentModeFilter = (ContentMode)content;
        filter.hardwareModeFilter = (HardwareMode)hardware;

        entity.SetActive(true);
        world.RunFrame();

        Assert.Equal(survives, entity.IsAlive);
    }

    [Fact]
    public void Older_filters_keep_console_objects_and_remove_the_others()
    {
        var kept = world.CreateEntity("Kept");
        kept.Add<OnlyOnConsole>();
        var removed = world.CreateEntity("Removed");
        removed.Add<RemoveOnConsole>();

        world.RunFrame();

        Assert.True(kept.IsAlive);
        Assert.False(removed.IsAlive);
    }

    [Fact]
    public void Terminal_filter_of_an_ancestor_makes_a_descendant_terminal()
    {
        var parent = world.CreateEntity("Parent");
        // Kept inactive so that the parent's filter is examined without waking and removing
        // anything.
        parent.SetActive(false);
        var filter = parent.Add<BuildSpecificObject>();
        filter.contentModeFilter = BuildConfig.allContentModes;
        filter.hardwareModeFilter = BuildConfig.allHardwareModes;
        var child = world.CreateEntity("Child", parent);
        var marker = child.Add<OnlyOnConsole>();

        Assert.True(BuildSpecificObject.IsTerminalInHierarchy(marker));
        // Adding this one flag turns the answer around, so allHardwareModes does not contain
        // Android, despite its name. The marker's own entity has no BuildSpecificObject; the
        // answer comes from the parent.
        filter.hardwareModeFilter |= HardwareMode.Android;
        Assert.False(BuildSpecificObject.IsTerminalInHierarchy(marker));
    }

    [Theory]
    [InlineData(ContentMode.Alpha, false)]
    [InlineData(ContentMode.FullVersion, false)]
    [InlineData(ContentMode.PressBuild, false)]
    [InlineData(ContentMode.DemoForExpo, true)]
    [InlineData(ContentMode.DemoForHome, true)]
    [InlineData(ContentMode.DemoStartTest, true)]
    public void Demo_editions_are_the_three_demo_modes(ContentMode mode, bool demo)
    {
        // The mode is static state, and demo has to follow it directly after the assignment.
        BuildConfig.contentMode = mode;
        Assert.Equal(mode, BuildConfig.contentMode);
        Assert.Equal(demo, BuildConfig.demo);
    }

    [Fact]
    public void In_an_authoring_world_an_older_filter_is_replaced_by_its_equivalent_filter()
    {
        using var authoring = TestWorld.Checked(new WorldOptions { Authoring = true, Capture = log, ContentRoot = GameWorld.ShippedContent });
        Assert.True(GamePlatform.IsEditor);
        Assert.False(GamePlatform.IsPlaying);
        var entity = authoring.CreateEntity("Old");
        entity.Add<OnlyOnConsole>();

        authoring.RunFrame();

        Assert.True(entity.IsAlive);
        Assert.Null(entity.Get<OnlyOnConsole>());
        // The entity survives, the old component is gone, and its rule lives on as a hardware
        // filter of WiiU.
        Assert.Equal(HardwareMode.WiiU, entity.Get<BuildSpecificObject>()!.hardwareModeFilter);
        // Disposed early to see the editor flag fall back. The using declaration disposes the
        // world again at the end, so a second Dispose has to be harmless.
        authoring.Dispose();
        Assert.False(GamePlatform.IsEditor);
    }
}
