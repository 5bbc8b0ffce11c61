/*
 * Loads the shipped content and checks its clip sets against the player's animation table. Entries
 * takes the names from the table by reflection, Sets pairs each configuration field with the
 * suffixes its clips need, and the theory looks up every combination of the two by name.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

/// <summary>
/// The shipped clip sets: a pickup installs a whole set at once, so an entry missing from one shows nothing once that
/// ability is owned, and a grab clip without its event never removes the pickup.
/// </summary>
public sealed class PlayerAnimationsConfigTests
{
    /// <summary>
    /// Each entry's name is cut back to its stem, so "idle_none" becomes "idle" and can take any
    /// set's suffix. A new static field of the Animation type is picked up by itself.
    /// </summary>
    private static readonly string[] Entries = typeof(Player.Animations)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.FieldType == typeof(Player.Animation))
        .Select(f => ((Player.Animation)f.GetValue(null)!)._noneName[..^"_none".Length])
        .ToArray();

    public static TheoryData<string, string[]> Sets => new()
    {
        { nameof(PlayerAnimationsConfig.noEquipmentAnimations), ["_none"] },
        { nameof(PlayerAnimationsConfig.gloveEquippedAnimations), ["_left", "_right"] },
        { nameof(PlayerAnimationsConfig.bootsEquippedAnimations), ["_boots_left", "_boots_right"] },
        { nameof(PlayerAnimationsConfig.suitEquippedAnimations), ["_hood_left", "_hood_right"] },
        { nameof(PlayerAnimationsConfig.staffEquippedAnimations), ["_staff_left", "_staff_right"] },
        { nameof(PlayerAnimationsConfig.suitRimAnimations), ["_hood_left", "_hood_right"] },
        { nameof(PlayerAnimationsConfig.staffRimAnimations), ["_staff_left", "_staff_right"] },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_shipped_set_holds_each_entry_for_its_facings_and_its_grab_and_toss_clips_carry_their_events(string set, string[] suffixes)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var config = world.Resources.Load<PlayerAnimationsConfig>(PlayerAnimationsConfig.AssetPath)!;
        var clips = (List<SpriteClip>)typeof(PlayerAnimationsConfig).GetField(set)!.GetValue(config)!;
        // ToDictionary throws on a repeated key, so two clips of the same name in one set also
        // fail the test.
        var byName = clips.ToDictionary(c => c.Name);

        // Guards against a reflection query that finds too little and lets the check below pass
        // unnoticed; the number has to follow when the table grows or shrinks.
        Assert.Equal(67, Entries.Length);
        var missing = Entries.SelectMany(e => suffixes.Select(s => e + s)).Where(n => !byName.ContainsKey(n)).ToList();
        Assert.True(missing.Count == 0, set + " lacks " + string.Join(", ", missing));
        // The grab plays from the set just installed, so only the equipped sets need the events.
        if (!set.EndsWith("EquippedAnimations", StringComparison.Ordinal))
        {
            return;
        }

        foreach (var suffix in suffixes)
        {
            foreach (var (entry, evt) in (ValueTuple<string, string>[])
                [("glovegrab", "removePickupObject"), ("bootsgrab", "removePickupObject"), ("hoodgrab", "removePickupObject"),
                 ("staffgrab", "removePickupObject"), ("crowngrab", "removePickupObject"), ("crown_toss", "throwCrown")])
            {
                Assert.True(
                    byName[entry + suffix].Frames.Any(f => f.Events.Any(e => e.Operation == evt)),
                    entry + suffix + " carries no " + evt + " event");
            }
        }
    }
}
