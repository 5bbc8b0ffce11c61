using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Brassholm.Audio;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests;

/// <summary>
/// The sounds the objects of the route and the challenges play are heard: every group their code plays names a clip,
/// and the clip is where the play looks for it, in the persistent bank or in the clip store of each scene the object
/// is played in. A set left empty in the sound configuration plays nothing and warns nowhere, so only this catches it.
/// </summary>
public sealed class PlayedSoundContentTests
{
    /// <summary>The configuration field of each played set, the scenes its holders sit in and the groups their code plays.</summary>
    public static TheoryData<string, string[], string[]> PlayedSets() => new()
    {
        {
            "fernus", ["301Furnace"],
            ["openfurnance", "ovenFlame", "roar", "quake", "beam", "movement", "chew", "hot", "mouthExplode", "fire", "headbang", "end", "openrightdoor", "closefurnance"]
        },
        {
            "voltWalker", ["101Home", "103GardenChallenge", "105Keep", "912OrbShaft"],
            ["maintainCharge", "deliverCharge", "fold", "unfold", "footsteps", "impactGround"]
        },
        {
            "soldier", ["105Keep", "708Moat"],
            ["footsteps", "footstepsRainy", "idle", "jump", "landGround", "landLedge", "charge", "attack", "chaseGiveUp", "chaseGiveUp2", "chaseGiveUp3", "climbLedge", "faint", "death", "startRun"]
        },
        {
            "ironlouse", ["101Home"],
            ["receiveCharge", "maintainCharge", "looseCharge", "fold", "unfold", "turn", "footsteps", "impactGround"]
        },
        { "flower", ["101Home"], ["idleCharge", "deliverCharge"] },
        {
            "box", ["101Home", "102Cellar", "301Furnace"],
            [
                "receiveSmallCharge", "receiveMediumCharge", "receiveLargeCharge", "receiveLongCharge",
                "maintainSmallCharge", "maintainMediumCharge", "maintainLargeCharge", "maintainLongCharge",
                "looseSmallCharge", "looseMediumCharge", "looseLargeCharge", "looseLongCharge", "radio",
                "impactPlayerSmall", "impactPlayerMedium", "impactPlayerLarge", "impactPlayerLong",
                "impactGroundSmall", "impactGroundMedium", "impactGroundLarge", "impactGroundLong",
            ]
        },
        { "magnetBall", ["102Cellar"], ["impact"] },
        { "nature", ["104Well"], ["thunder", "thunderPitchVary"] },
    };

    [Theory]
    [MemberData(nameof(PlayedSets))]
    public void Every_group_a_route_object_plays_names_a_clip_held_where_its_play_looks(string set, string[] scenes, string[] groups)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var sounds = SoundConfig.config?.GetSetByFieldName(set);
        Assert.True(sounds is not null, "the sound configuration has no set " + set);
        var bank = StoredIds("FirstScreen", nameof(PersistentSoundBank));
        var missing = new List<string>();
        foreach (var name in groups)
        {
            // Inherited groups count: the soldier's set only renames the beasts' layout.
            var references = new List<AudioClipLinkRef>();
            if (sounds!.GetType().GetField(name)?.GetValue(sounds) is ResourceSoundGroup group)
            {
                references.AddRange(group.AllClipLinkRefs());
            }

            if (references.Count == 0)
            {
                missing.Add(set + "." + name + " names no clip");
            }

            foreach (var reference in references)
            {
                if (world.Resources.Load<AudioClipLink>(reference.clipLinkPath)?.clip is null)
                {
                    missing.Add(set + "." + name + ": " + reference.clipLinkPath + " links no clip");
                }
                else if (reference.persistentInMemory)
                {
                    if (!bank.Contains(reference.clipLinkPathId))
                    {
                        missing.Add(set + "." + name + ": the persistent bank lacks " + reference.clipLinkPathId);
                    }
                }
                else
                {
                    foreach (var scene in scenes)
                    {
                        if (!StoredIds(scene, nameof(SceneSounds)).Contains(reference.clipLinkPathId))
                        {
                            missing.Add(set + "." + name + ": the clip store of " + scene + " lacks " + reference.clipLinkPathId);
                        }
                    }
                }
            }
        }

        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    // The clip ids stored by the first component of that type in a scene document.
    private static HashSet<int> StoredIds(string scene, string type)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameWorld.ShippedContent, "scenes", scene + ".json")));
        var ids = new HashSet<int>();
        if (Find(document.RootElement, type) is { } fields && fields.TryGetProperty("clipIDs", out var stored))
        {
            foreach (var id in stored.EnumerateArray())
            {
                ids.Add(id.GetInt32());
            }
        }

        return ids;
    }

    private static JsonElement? Find(JsonElement entity, string type)
    {
        if (entity.TryGetProperty("components", out var components))
        {
            foreach (var component in components.EnumerateArray())
            {
                if (component.GetProperty("type").GetString() == type && component.TryGetProperty("fields", out var fields))
                {
                    return fields;
                }
            }
        }

        if (entity.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                if (Find(child, type) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }
}
