using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.CompilerServices;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests;

/// <summary>
/// The game's folders reference only the folders below them, apart from the back-references listed, one line each, in
/// ArchitectureBackReferences.txt. That list may only shrink: a new back-reference fails, and so does a listed one that
/// is gone. Run the tests with BRASSHOLM_UPDATE_ARCHITECTURE=1 to rewrite the list from the game as built.
/// </summary>
public sealed class ArchitectureTests
{
    private const string UpdateVariable = "BRASSHOLM_UPDATE_ARCHITECTURE";
    private const string ListName = "ArchitectureBackReferences.txt";

    /// <summary>
    /// Lowest first. Framework is the base every subsystem builds on. The tiles, the saves, the sound and the sound sets
    /// name nothing of the gameplay; magnetism builds on the sound sets and the player on magnetism (the staff, the
    /// glove); the trigger areas react to the player; presentation follows the player and the triggers (camera areas
    /// are player areas); creatures hunt the player; the menus sit over all the play; the bosses and the bug tool on top
    /// (placed before their folders exist). Where two folders name each other, the lower is the one the other builds on,
    /// even when that lists more lines: every sound set derives from audio's sound groups, while audio names the sets
    /// mostly through the one sound configuration that lists them all.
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
    public void Game_folders_reference_only_the_folders_below_them_apart_from_the_listed_back_references()
    {
        var found = Game.BackReferences(GameReferences.Value, new SortedSet<string>(StringComparer.Ordinal));
        var path = Path.Combine(SourceFolder(), ListName);
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            File.WriteAllLines(path, found);
            return;
        }

        var listed = File.Exists(path) ? File.ReadAllLines(path) : [];
        var difference = Layering.Difference(listed, found);
        Assert.True(
            difference is null,
            ListName + " differs from the game's back-references (run the tests with " + UpdateVariable + "=1 to rewrite it):\n" + difference);
        Assert.Equal(found, listed); // sorted, each line once
    }

    private static bool IsGame(string ns) => ns == "Brassholm" || ns.StartsWith("Brassholm.", StringComparison.Ordinal);

    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
