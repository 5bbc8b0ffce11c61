using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Brassholm.Engine;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests;

/// <summary>
/// Every gameplay component of the magnetism, player, trigger, presentation, audio and persistence folders stands in
/// some shipped scene or template, read from the documents, apart from the authoring-only and other-platform types
/// excluded below with their reasons. The types still waiting for a level are listed, one a line, in
/// SampleWorldUnplacedComponents.txt; that list may only shrink: a newly unplaced type fails, and so does a listed type
/// that has been placed or is gone. Run the tests with BRASSHOLM_UPDATE_COVERAGE=1 to rewrite it.
/// </summary>
public sealed class SampleWorldCoverageTests
{
    private const string UpdateVariable = "BRASSHOLM_UPDATE_COVERAGE";
    private const string ListName = "SampleWorldUnplacedComponents.txt";

    private static readonly string[] GameplayNamespaces =
    [
        "Brassholm.Magnetism", "Brassholm.Players", "Brassholm.Triggers", "Brassholm.Presentation", "Brassholm.Audio", "Brassholm.Persistence",
    ];

    /// <summary>Types no level holds, by bare name, each with the reason.</summary>
    public static readonly IReadOnlyDictionary<string, string> Excluded = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        // Authoring only: the editor's helpers, doing nothing or removing themselves in play.
        ["EditorAudioSource"] = "plays sounds in the editor's scene view only",
        ["FieldScale"] = "sets the field art's tiling while editing and removes itself in play",
        ["Cornerbound"] = "corner placement data of the authoring tools; does nothing in play",
        ["Edge"] = "corner data of the authoring tools beside Cornerbound; does nothing in play",
        ["SimpleBatcherSplitter"] = "record of an authoring-time sprite bake, undone only by the authoring tools",
        ["SimpleBatcherSplitterArchive"] = "record of an authoring-time sprite bake, undone only by the authoring tools",
        ["SimpleSpriteBatcher"] = "the authoring tools' sprite bake; the game never runs it",
        ["MaterialDecoupler"] = "bake record of the authoring tools; does nothing in play",
        ["MeshDecoupler"] = "bake record of the authoring tools; does nothing in play",
        ["SoundMeterInfo"] = "level meter read by the sound authoring tools",
        ["ClipLinkComponent"] = "carries a clip link while a scene is edited and removes its object on waking",

        // Made by code when needed, never placed.
        ["MicController"] = "the listener object's own component, made with it on first use",
        ["TouchController"] = "added by TouchControllerListenerCache when it wakes",
        ["HapticPattern"] = "the one persistent instance, made on first use",
        ["AmbienceController"] = "the eight channels are made by AmbienceControllerParent; a placed one would be a ninth channel no command reaches",
        ["SpeedrunCounter"] = "the speedrun clock, made on first use by its starter and stopper",
        ["StaffBeam"] = "built by the staff's shot (and mirrors, beam cannons) under the shooter for each beam",
        ["StaffChargeHand"] = "made by the staff's shot at the beam's end and removed with the beam",

        // Needs a player object waiting switched off in a scene; every player of this world is made from the template
        // by the code that starts or loads a game, or starts or respawns a challenge, and installs its clips itself.
        ["PlayerAnimationsInitializer"] = "switches on a player waiting switched off, and this world places none",

        // Bases whose placed kinds stand in for them; the base alone does nothing a level could use.
        ["ChargeHand"] = "base of the player template's UpHand, ForwardHand and DownHand, told apart by their kind",
        ["Lethal"] = "base of KillZone and KillCollider; it finds no victims by itself",
        ["TouchButton"] = "base of the map screen's buttons; its own OnTouched does nothing",

        // A second touch scheme: beside the shipped overlay every overlay press would also read as a region key.
        ["SimpleTouch"] = "overlay-free touch scheme that conflicts with the shipped touch overlay",

        // Other platforms: consoles, other stores and other phones' services.
        ["AppleSocialManager"] = "another phone's store and social service",
        ["GoogleSocialManager"] = "another phone's store and social service",
        ["RateBoxManager"] = "a phone store's rating prompt",
        ["SteamLock"] = "another store's subscription lock",
        ["ConsoleRumbleHelper"] = "console pad rumble",
        ["NPToolkitWrapperLock"] = "console platform service",
        ["PS3EventManager"] = "console platform service",
        ["PS3Intro"] = "console start-up screen",
        ["PS3Save"] = "console save system",
        ["PS4Dialog"] = "console system dialog",
        ["PS4Save"] = "console save system",
        ["PS4SaveLock"] = "console save system",
        ["PS4SettingsConfig"] = "console settings",
        ["PSVitaDialog"] = "handheld console system dialog",
        ["PSVitaSave"] = "handheld console save system",
        ["PSVitaSaveLock"] = "handheld console save system",
        ["PSVitaSettingsConfig"] = "handheld console settings",
        ["SwitchHardwareHelper"] = "console hardware service",
        ["WiiUCameraAdjuster"] = "console second-screen camera",
        ["XboxLoginScreen"] = "console sign-in screen",
        ["XboxPluginInitializer"] = "console platform service",
        ["XboxSaveSystem"] = "console save system",
        ["XboxSpecialObjectSpawner"] = "console-only objects",
        ["EndDemoGreenlightPS3"] = "console demo's end screen",
        ["EndDemoWiiU"] = "console demo's end screen",
        ["EndDemoGreenlight"] = "demo end screen that opens another store's voting page",
    };

    private static readonly Lazy<SortedSet<string>> Components = new(GameplayComponents);

    private static readonly Lazy<SortedSet<string>> Placed = new(PlacedComponents);

    [Fact]
    public void Every_excluded_type_is_a_gameplay_component_that_no_scene_or_template_holds()
    {
        var unsound = new List<string>();
        foreach (var name in Excluded.Keys)
        {
            if (!Components.Value.Contains(name))
            {
                unsound.Add(name + ": no such gameplay component type");
            }
            else if (Placed.Value.Contains(name))
            {
                unsound.Add(name + ": placed in the shipped content, so no longer excluded");
            }
        }

        Assert.True(unsound.Count == 0, "Unsound exclusions:\n" + string.Join("\n", unsound));
    }

    [Fact]
    public void Every_gameplay_component_is_placed_apart_from_the_listed_unplaced_ones()
    {
        var unplaced = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var name in Components.Value)
        {
            if (!Placed.Value.Contains(name) && !Excluded.ContainsKey(name))
            {
                unplaced.Add(name);
            }
        }

        var path = Path.Combine(SourceFolder(), ListName);
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            File.WriteAllLines(path, unplaced);
            return;
        }

        var listed = File.Exists(path) ? File.ReadAllLines(path) : [];
        var difference = Layering.Difference(listed, unplaced);
        Assert.True(
            difference is null,
            ListName + " differs from the components no shipped scene or template holds (a type placed leaves the list; run the tests with "
            + UpdateVariable + "=1 to rewrite it):\n" + difference);
        Assert.Equal(unplaced, listed); // sorted, each line once
    }

    private static SortedSet<string> GameplayComponents()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(Scene).Assembly.GetTypes())
        {
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericTypeDefinition
                && Array.IndexOf(GameplayNamespaces, type.Namespace) >= 0)
            {
                names.Add(type.Name);
            }
        }

        return names;
    }

    private static SortedSet<string> PlacedComponents()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        var content = GameWorld.ShippedContent;
        var files = Directory.GetFiles(Path.Combine(content, "scenes"), "*.json")
            .Concat(Directory.GetFiles(Path.Combine(content, "resources"), "*.json", SearchOption.AllDirectories));
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in files)
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file), options);
            Collect(document.RootElement, names);
        }

        return names;
    }

    // Every "type" of an entry of a "components" array, wherever the document nests objects.
    private static void Collect(JsonElement element, SortedSet<string> names)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                Collect(item, names);
            }

            return;
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        foreach (var property in element.EnumerateObject())
        {
            if (property.Name == "components" && property.Value.ValueKind == JsonValueKind.Array)
            {
                foreach (var component in property.Value.EnumerateArray())
                {
                    if (component.ValueKind == JsonValueKind.Object && component.TryGetProperty("type", out var type) && type.GetString() is { } name)
                    {
                        names.Add(name[(name.LastIndexOf('.') + 1)..]);
                    }
                }
            }

            Collect(property.Value, names);
        }
    }

    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
