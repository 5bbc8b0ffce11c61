using System;
using System.Collections.Generic;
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

    private static bool IsGame(string ns) => ns == "Brassholm" || ns.StartsWith("Brassholm.", StringComparison.Ordinal);
}
