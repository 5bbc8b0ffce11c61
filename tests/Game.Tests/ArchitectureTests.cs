using System;
using System.Collections.Generic;
using System.IO;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests;

/// <summary>
/// A game folder names only the folders of its own layer and of the layers below it. A lower folder that needs a
/// service of a higher one reads a port declared in framework; there is no list of exceptions.
/// </summary>
public sealed class ArchitectureTests
{
    /// <summary>
    /// Lowest first. Framework is the base every subsystem builds on, with the shared vocabulary (areas, signals,
    /// contracts) and the ports. The tiles, the saves and the sound name nothing of the gameplay; the sound sets share
    /// audio's layer, since the one sound configuration lists the sets whose bases live in audio. Magnetism builds on
    /// the sound, the player on magnetism (the staff, the glove); the trigger areas react to the player; presentation
    /// follows the player and the triggers; creatures hunt the player; the menus sit over all the play; the bosses and
    /// the bug tool come next, and the composition (start-up, debug tools, the module registration) tops them all.
    /// </summary>
    public static readonly IReadOnlyList<(string Folder, string[] Namespaces)> Layers =
    [
        ("framework", ["Brassholm.Framework"]),
        ("autotile", ["Brassholm.Autotiling"]),
        ("persistence", ["Brassholm.Persistence"]),
        ("audio, sound_sets", ["Brassholm.Audio", "Brassholm.SoundSets"]),
        ("magnetism", ["Brassholm.Magnetism"]),
        ("player", ["Brassholm.Players"]),
        ("triggers", ["Brassholm.Triggers"]),
        ("presentation", ["Brassholm.Presentation"]),
        ("creatures", ["Brassholm.Creatures"]),
        ("menus", ["Brassholm.Menus"]),
        ("bosses_first", ["Brassholm.BossesFirst"]),
        ("bosses_final", ["Brassholm.BossesFinal"]),
        ("bugtool", ["Brassholm.BugTool"]),
        ("composition", ["Brassholm.Composition"]),
    ];

    /// <summary>
    /// The namespace of each game folder's files, as the architecture map's table gives it: subfolders share their
    /// folder's namespace, but for the one documented sub-namespace; files at the root are in the root namespace.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> FolderNamespaces = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["framework"] = "Brassholm.Framework",
        ["autotile"] = "Brassholm.Autotiling",
        ["persistence"] = "Brassholm.Persistence",
        ["audio"] = "Brassholm.Audio",
        ["sound_sets"] = "Brassholm.SoundSets",
        ["magnetism"] = "Brassholm.Magnetism",
        ["player"] = "Brassholm.Players",
        ["triggers"] = "Brassholm.Triggers",
        ["presentation"] = "Brassholm.Presentation",
        ["creatures"] = "Brassholm.Creatures",
        ["menus"] = "Brassholm.Menus",
        ["bosses_first"] = "Brassholm.BossesFirst",
        ["bosses_final"] = "Brassholm.BossesFinal",
        ["bugtool"] = "Brassholm.BugTool",
        ["composition"] = "Brassholm.Composition",
        ["framework/fast_math"] = "Brassholm.Framework.FastMath",
    };

    private static readonly Layering Game = new("Brassholm", Layers);

    private static readonly Lazy<HashSet<TypeReference>> GameReferences =
        new(() => TypeReferenceReader.Read(typeof(Scene).Assembly.Location, IsGame));

    [Fact]
    public void Every_game_namespace_belongs_to_a_folder_of_the_layering()
    {
        var unplaced = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(Scene).Assembly.GetTypes())
        {
            if (type.Namespace is { } ns && IsGame(ns) && Game.LayerOf(ns + "." + type.Name) < 0)
            {
                unplaced.Add(ns);
            }
        }

        Assert.True(unplaced.Count == 0, "Namespaces no folder of the layering holds:\n" + string.Join("\n", unplaced));
    }

    [Fact]
    public void Every_game_source_file_declares_the_namespace_of_its_folder()
    {
        var root = Path.Combine(Path.GetDirectoryName(GameWorld.ShippedContent)!, "src", "Game");
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        var files = 0;
        foreach (var path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, path).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal))
            {
                continue;
            }

            files++;
            if (Misplaced(relative, DeclaredNamespace(File.ReadLines(path))) is { } problem)
            {
                wrong.Add(problem);
            }
        }

        Assert.True(files > 100, "no game sources found under " + root);
        Assert.True(wrong.Count == 0, "Files whose namespace is not their folder's:\n" + string.Join("\n", wrong));
    }

    [Theory]
    [InlineData("framework/scenes/Scene.cs", "Brassholm.Framework", true)]
    [InlineData("framework/Extra.cs", "Brassholm.Players", false)]
    [InlineData("framework/scenes/Extra.cs", "Brassholm.Framework.Scenes", false)]
    [InlineData("framework/fast_math/Math.cs", "Brassholm.Framework.FastMath", true)]
    [InlineData("framework/fast_math/Math.cs", "Brassholm.Framework", false)]
    [InlineData("audio/groups/SoundGroup.cs", "Brassholm.Audio", true)]
    [InlineData("audio/groups/SoundGroup.cs", "Brassholm.SoundSets", false)]
    [InlineData("GameModules.cs", "Brassholm", true)]
    [InlineData("GameInfo.cs", "Brassholm.Composition", false)]
    [InlineData("composition/startup/GameStartup.cs", "Brassholm", false)]
    [InlineData("elsewhere/Thing.cs", "Brassholm.Elsewhere", false)]
    [InlineData("menus/Popup.cs", null, false)]
    public void A_file_is_in_place_only_with_the_namespace_of_its_folder(string relative, string? declared, bool inPlace)
    {
        Assert.Equal(inPlace, Misplaced(relative, declared) is null);
    }

    [Theory]
    [InlineData("using System;\n\nnamespace Brassholm.Players;\n\npublic class A;", "Brassholm.Players")]
    [InlineData("// namespace Brassholm.Menus; in a comment\nnamespace Brassholm.Triggers\n{\n}", "Brassholm.Triggers")]
    [InlineData("public class A;", null)]
    public void The_namespace_read_from_a_file_is_its_namespace_declaration(string text, string? expected)
    {
        Assert.Equal(expected, DeclaredNamespace(text.Split('\n')));
    }

    [Fact]
    public void Game_folders_reference_only_the_folders_below_them()
    {
        var unplaced = new SortedSet<string>(StringComparer.Ordinal);
        var back = Game.BackReferences(GameReferences.Value, unplaced);

        Assert.True(back.Count == 0, "References from a game folder to one above it (read a port instead):\n" + string.Join("\n", back));
        Assert.Empty(unplaced);
    }

    [Theory]
    [InlineData("Brassholm.Framework.Scene", "Brassholm.Players.Player")]
    [InlineData("Brassholm.Audio.SoundConfig", "Brassholm.Menus.MenuPrefabLoader")]
    [InlineData("Brassholm.Magnetism.Attractor", "Brassholm.Players.Player")]
    [InlineData("Brassholm.BugTool.BugReporter", "Brassholm.Composition.GameStartup")]
    public void An_upward_reference_is_refused(string from, string to)
    {
        var back = Game.BackReferences([new TypeReference(from, to)], new SortedSet<string>(StringComparer.Ordinal));

        Assert.Equal([from + " -> " + to], back);
    }

    [Theory]
    [InlineData("Brassholm.Players.Player", "Brassholm.Framework.Scene")]
    [InlineData("Brassholm.Audio.SoundConfig", "Brassholm.SoundSets.DebugSounds")]
    [InlineData("Brassholm.SoundSets.DebugSounds", "Brassholm.Audio.SoundGroup")]
    [InlineData("Brassholm.GameModules", "Brassholm.BugTool.BugReporter")]
    public void A_reference_down_or_within_a_layer_is_allowed(string from, string to)
    {
        Assert.Empty(Game.BackReferences([new TypeReference(from, to)], new SortedSet<string>(StringComparer.Ordinal)));
    }

    // What is wrong with a file at this path under src/Game declaring this namespace, or nothing.
    private static string? Misplaced(string relative, string? declared)
    {
        var folder = Path.GetDirectoryName(relative)!.Replace('\\', '/');
        var expected = folder.Length == 0 ? "Brassholm" : null;
        var matched = 0;
        foreach (var (prefix, ns) in FolderNamespaces)
        {
            // The longest folder that holds the file decides, so a documented sub-namespace wins over its parent's.
            if (prefix.Length > matched && (folder == prefix || folder.StartsWith(prefix + "/", StringComparison.Ordinal)))
            {
                expected = ns;
                matched = prefix.Length;
            }
        }

        if (expected is null)
        {
            return relative + ": no folder of the map holds it";
        }

        return declared == expected ? null : relative + ": declares " + (declared ?? "no namespace") + ", its folder's is " + expected;
    }

    // The name of the first namespace declaration, file-scoped or block.
    private static string? DeclaredNamespace(IEnumerable<string> lines)
    {
        foreach (var line in lines)
        {
            var text = line.Trim();
            if (text.StartsWith("namespace ", StringComparison.Ordinal))
            {
                return text["namespace ".Length..].TrimEnd(';', '{', ' ');
            }
        }

        return null;
    }

    private static bool IsGame(string ns) => ns == "Brassholm" || ns.StartsWith("Brassholm.", StringComparison.Ordinal);
}
