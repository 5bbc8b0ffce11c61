/*
 * Checks the configuration assets that are reached through static accessors and loaded from the
 * current world's content. Each test creates its own world, and the accessors answer for that
 * world: they load on first use, keep the object while the world lasts and load again in the next
 * one. Two theories run the same checks over a shared table of paths and accessors, and the rest
 * cover shipped values, defaults, the version probe and the scene register. Errors are read from a
 * captured log.
 */
using System;
using System.IO;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class ConfigAssetsTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the log starts empty and exact
    /// counts of messages hold.
    /// </summary>
    private readonly LogCapture log = new();

    /// <summary>
    /// The accessors are wrapped in lambdas because the table is built before the test has a world;
    /// the property is read only when the test calls it.
    /// </summary>
    public static TheoryData<string, Func<DataAsset?>> Accessors => new()
    {
        { GameConfig.AssetPath, () => GameConfig.config },
        { ColorConfig.AssetPath, () => ColorConfig.config },
        { ShaderConfig.AssetPath, () => ShaderConfig.config },
        { VideoConfig.AssetPath, () => VideoConfig.config },
        { VersionConfig.AssetPath, () => VersionConfig.config },
        { TestCenterConfig.AssetPath, () => TestCenterConfig.config },
        { TextureConfig.AssetPath, () => TextureConfig.config },
        { BuildConfig.AssetPath, () => BuildConfig.config },
        { SceneIndexRegister.AssetPath, () => SceneIndexRegister.instance },
    };

    [Theory]
    [MemberData(nameof(Accessors))]
    public void Shipped_asset_loads_on_first_use_and_is_kept(string path, Func<DataAsset?> accessor)
    {
        using var world = GameWorld.WithContent(log);

        var first = accessor();
        Assert.NotNull(first);
        Assert.Same(first, accessor());
        Assert.True(path.StartsWith("Standard/", StringComparison.Ordinal) || path.StartsWith("Editor/", StringComparison.Ordinal));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Accessors))]
    public void Absent_asset_gives_nothing_until_its_resource_exists(string path, Func<DataAsset?> accessor)
    {
        var root = Directory.CreateTempSubdirectory("brassholm-content-").FullName;
        try
        {
            // Every other shipped resource is there, so what the asset refers to (the player template) resolves.
            CopyResourcesExcept(root, path);
            using var world = GameWorld.WithContent(log, root);
            // Asked twice, then once more after the file is there: a miss must not be remembered,
            // or the last accessor call would still give null.
            Assert.Null(accessor());
            Assert.Null(accessor());
            Assert.True(log.Contains($"Resource {path}: not found"));

            // The one file that the copy left out. Its folder is created first, since it is
            // missing when no other resource shares it.
            var file = Path.Combine(root, "resources", path + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.Copy(Path.Combine(GameWorld.ShippedContent, "resources", path + ".json"), file);

            Assert.NotNull(accessor());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Mirrors the shipped resource tree under root without the one file. The root must hold none
    /// of the files yet, because File.Copy throws when its target exists.
    /// </summary>
    private static void CopyResourcesExcept(string root, string path)
    {
        var shipped = Path.Combine(GameWorld.ShippedContent, "resources");
        var skipped = Path.Combine(shipped, path + ".json");
        foreach (var source in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            if (source == skipped)
            {
                continue;
            }

            var target = Path.Combine(root, "resources", Path.GetRelativePath(shipped, source));
            // File.Copy makes no folders; creating one that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
    }

    [Fact]
    public void A_new_world_loads_its_own_copy()
    {
        ColorConfig? first;
        // The first world ends before the second begins, while the reference to its asset is kept
        // for the comparison.
        using (GameWorld.WithContent(log))
        {
            first = ColorConfig.config;
        }

        using var second = GameWorld.WithContent(log);
        Assert.NotNull(ColorConfig.config);
        Assert.NotSame(first, ColorConfig.config);
    }

    [Fact]
    public void Shipped_assets_hold_the_edition_and_the_new_game_scene()
    {
        using var world = GameWorld.WithContent(log);

        Assert.Equal(ContentMode.FullVersion, BuildConfig.contentMode);
        Assert.Equal("101Home", SceneIndexRegister.GetInternalName(0));
        Assert.Equal(0, SceneIndexRegister.GetIndex("101Home"));
        // Index 0 belongs to 101Home, so a positive index shows that this scene was found at a
        // place of its own.
        Assert.True(SceneIndexRegister.GetIndex("911Tower") > 0);
        Assert.NotEqual(ColorConfig.config!.positiveColor, ColorConfig.config.negativeColor);
    }

    [Fact]
    public void New_assets_start_with_their_defaults()
    {
        Assert.Equal(0, new TextureConfig().database.Count);
        var switches = new TestCenterConfig();
        Assert.True(switches.useTestCenterSavedGame);
        // The chain is false only when all four switches are off.
        Assert.False(switches.saveProgress || switches.invincible || switches.refreshScenesOnLoad || switches.playSoundWhenDoneCompiling);
        Assert.Empty(new BrassholmEditorConfig().sceneLists);
        var list = new SceneList("Act one");
        Assert.Equal("Act one", list.name);
        Assert.Empty(list.scenes);
        Assert.Empty(list.scene_paths);
    }

    [Fact]
    public void The_version_probe_logs_the_runtime_version_once_when_it_starts()
    {
        using var world = GameWorld.Create(log);
        world.CreateEntity("Version").Add<Brassholm.Framework.Version>();
        // Adding the component logs nothing yet; the line is due once frames run.
        Assert.Empty(log.At(LogLevel.Info));

        // Three frames, so a probe that logged on each would leave three lines and fail the Single
        // check.
        world.RunFrames(3);

        var line = Assert.Single(log.At(LogLevel.Info));
        Assert.Equal(Environment.Version.ToString(), line.Message);
        Assert.Equal("/Version", line.ContextPath);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Register_index_outside_its_scenes_logs_and_names_no_scene(bool pastTheEnd)
    {
        using var world = GameWorld.WithContent(log);
        // The two nearest invalid indexes: the length is the first one past the end, and -1 lies
        // just below the first scene.
        var index = pastTheEnd ? SceneIndexRegister.AllScenes().Length : -1;

        Assert.Equal("Unknown", SceneIndexRegister.GetInternalName(index));
        Assert.Equal("Unknown", SceneIndexRegister.GetName(index));

        // One error from each of the two lookups above.
        Assert.Equal(2, log.At(LogLevel.Error).Count);
        Assert.Equal("Could not find scene #" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), log.At(LogLevel.Error)[0].Message);
    }

    [Fact]
    public void Register_lists_every_name_in_index_order()
    {
        using var world = GameWorld.WithContent(log);

        var scenes = SceneIndexRegister.AllScenes();
        var names = SceneIndexRegister.AllNames();

        Assert.Equal(scenes.Length, names.Length);
        Assert.Equal("101Home", scenes[0]);
        Assert.Equal("Home", names[0]);
        // Goes from internal name to index to shown name, so both lookups must agree on the same
        // entry.
        Assert.Equal("Credits", SceneIndexRegister.GetName(SceneIndexRegister.GetIndex("999EndCredits")));
        // Each call hands out another array, so changing one doesn't alter what the next caller
        // gets.
        Assert.NotSame(scenes, SceneIndexRegister.AllScenes());
    }

    [Fact]
    public void Scene_numbers_in_messages_ignore_the_users_culture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        var swedish = new System.Globalization.CultureInfo("sv-SE");
        // Guards the test itself: if this culture wrote its minus sign as a plain hyphen, the
        // message below would match even when formatted with the user's culture.
        Assert.NotEqual("-", swedish.NumberFormat.NegativeSign);
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = swedish;
            using var world = GameWorld.WithContent(log);

            SceneIndexRegister.GetInternalName(-7);

            Assert.Equal("Could not find scene #-7", log.At(LogLevel.Error)[0].Message);
        }
        finally
        {
            // Restored even on failure, so the culture doesn't leak into other code on this
            // thread.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }
}
