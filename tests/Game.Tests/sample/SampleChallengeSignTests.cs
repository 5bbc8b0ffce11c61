/*
 * Checks the sign of each challenge level in two ways, both after booting the level as from the
 * Challenge list. One test projects the sign's bounds onto a 1280 by 720 screen and looks for
 * foreign text inside the arena's rooms. The other reads the level's input script, takes the keys
 * pressed between the menu and the return to the list, and requires the sign to name them, first
 * as bound at the start and then after their controls are bound to unused digits.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Text.RegularExpressions;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>What each challenge level says on its first screen, as a player opening it from the Challenge list sees it.</summary>
public sealed class SampleChallengeSignTests
{
    /// <summary>
    /// The third value is the root whose rooms are searched for story signs; the garden has no
    /// separate arena root and gives its own scene.
    /// </summary>
    public static TheoryData<string, string, string, string> Levels() => new()
    {
        { "Level5", "103GardenChallenge", "103GardenChallenge", "Garden challenge: " },
        { "Level0", "301FurnaceChallenge", "301Furnace", "Furnace challenge: " },
        { "Level1", "501AviaryChallenge", "501Aviary", "Aviary challenge: " },
        { "Level6", "601FoundryChallenge", "601Foundry", "Foundry challenge: " },
        { "Level2", "708MoatChallenge", "708Moat", "Moat challenge: " },
        { "Level3", "801BattlementsChallenge", "801Battlements", "Battlements challenge: " },
        { "Level7", "912OrbShaftChallenge", "912OrbShaft", "Orb Shaft challenge: " },
        { "Level4", "950ThroneChallenge", "950Throne", "Throne challenge: " },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_challenge_shows_its_sign_with_the_goal_on_its_first_screen_and_no_story_sign_streams_in(string entry, string scene, string arena, string sign)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        using var screen = new NoneGraphicsBackend(1280, 720);
        // The test keeps ownership because its own using disposes the backend, and does so before
        // the world, which was declared earlier.
        world.Graphics.UseBackend(screen, takeOwnership: false);
        SampleChallengeStart.Boot(world, entry, scene);
        // Gives neighbouring scenes time to stream in, since the check for story signs means
        // little before they have.
        world.RunFrames(150);

        var camera = MainCamera.Find(world)!;
        var texts = new List<TextDrawable>();
        foreach (var root in world.Roots)
        {
            root.GetAllInChildren(texts);
        }

        var shown = texts.FindAll(t => t.IsActiveAndEnabled && t.Text.StartsWith(sign, System.StringComparison.Ordinal));
        // Exactly one is required: a second copy fails like a missing sign, and the index below
        // relies on it.
        Assert.True(shown.Count == 1, $"{shown.Count} signs of {scene} begin with \"{sign}\"");
        var bounds = shown[0].Bounds;
        // Two opposite corners are enough for an upright box, and as both are held to both limits
        // it does not matter which way the screen's Y runs.
        foreach (var corner in (System.Numerics.Vector3[])[bounds.Min, bounds.Max])
        {
            var at = camera.WorldToScreen(corner);
            Assert.True(at.X is >= 0 and <= 1280 && at.Y is >= 0 and <= 720, $"\"{shown[0].Text}\" reaches {at} off the first screen");
        }

        // Only the level and its arena speak in the arena's rooms: a scene streamed in beside them keeps its story signs to itself.
        var rooms = new List<SceneArea>();
        world.Find("/" + arena)!.GetAllInChildren(rooms);
        // A text counts by its entity's position alone, not by its bounds, so one placed outside
        // the rooms is not reported even if its letters reach in.
        var story = texts.FindAll(t => t.IsActiveAndEnabled && t.Text.Length > 0 && !Within(t, scene) && !Within(t, arena) && rooms.Exists(r => Inside(r, t.Entity.Position)));
        Assert.True(story.Count == 0, "Story signs in " + scene + ": " + string.Join(", ", story.ConvertAll(t => t.Entity.Path + " \"" + t.Text + "\"")));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    public static TheoryData<string, string, string, string> Scripts() => new()
    {
        { "Level0", "301FurnaceChallenge", "furnace-challenge", "Furnace challenge: " },
        { "Level1", "501AviaryChallenge", "aviary-challenge", "Aviary challenge: " },
        { "Level2", "708MoatChallenge", "moat-challenge", "Moat challenge: " },
        { "Level3", "801BattlementsChallenge", "battlements-challenge", "Battlements challenge: " },
        { "Level4", "950ThroneChallenge", "throne-challenge", "Throne challenge: " },
        { "Level5", "103GardenChallenge", "garden-challenge", "Garden challenge: " },
        { "Level6", "601FoundryChallenge", "foundry-challenge", "Foundry challenge: " },
        { "Level7", "912OrbShaftChallenge", "orb-shaft-challenge", "Orb Shaft challenge: " },
    };

    // A new player wins by the sign alone: it names every key the level's winning script presses, as bound now.
    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_challenge_sign_names_as_bound_every_key_its_winning_script_presses_in_the_level(string entry, string scene, string script, string sign)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        SampleChallengeStart.Boot(world, entry, scene);
        var shown = new List<TextDrawable>();
        world.Find("/" + scene)!.GetAllInChildren(shown);
        // Single throws when no text or more than one begins with the words; unlike the first
        // test, this one does not ask whether the text is active.
        var text = shown.Single(t => t.Text.StartsWith(sign, System.StringComparison.Ordinal));

        foreach (var key in KeysPressedInTheLevel(script))
        {
            Assert.True(Names(text.Text, key), $"\"{text.Text}\" does not name {key}, which the winning script presses");
        }

        // Each control those keys are bound to, bound to a digit the sign does not hold yet instead.
        var codes = BrassholmInput.activeKeyBindings.ToIntArray();
        // Digits already in the text are left out, or the check after rebinding could pass on an
        // old one: a sign holding a 3 leaves 1, 2, 4 and so on.
        var digits = new Queue<char>("123456789".Where(d => !text.Text.Contains(d, System.StringComparison.Ordinal)));
        var rebound = new List<(string Key, string Digit)>();
        for (var control = 0; control < codes.Length; control++)
        {
            // The name is read before the code is overwritten, as it is what ties this control to
            // a key of the script.
            var key = KeyCodes.DisplayName(codes[control]);
            // The digit is taken last, so controls whose key the script does not press use none
            // up. Two controls on one key get a digit each, and the sign must then show both.
            if (KeysPressedInTheLevel(script).Contains(key) && digits.TryDequeue(out var digit))
            {
                codes[control] = digit;
                rebound.Add((key, digit.ToString()));
            }
        }

        // Without a rebound control the loop below would check nothing and pass, for instance if
        // the script's key names stopped matching the display names.
        Assert.NotEmpty(rebound);

        BrassholmInput.activeKeyBindings = new KeyBindings(codes);
        world.RunFrames(2);
        foreach (var (key, digit) in rebound)
        {
            Assert.True(Names(text.Text, digit), $"\"{text.Text}\" does not name {key} as bound now, {digit}");
        }

        Assert.Empty(log.At(LogLevel.Warning));
    }

    /// <summary>
    /// No letter may touch the key on either side, so D is found in "(D)" but not in "Door"; the
    /// match is case-sensitive, and escaping lets a key that is a pattern sign stand for itself.
    /// </summary>
    private static bool Names(string text, string key) => Regex.IsMatch(text, "(?<![A-Za-z])" + Regex.Escape(key) + "(?![A-Za-z])");

    // The keys pressed after the Return that opens the level, without the key pressed on the list once it is won.
    private static List<string> KeysPressedInTheLevel(string script)
    {
        var path = Path.Combine(Path.GetDirectoryName(GameWorld.ShippedContent)!, "scripts", "input", script + ".json");
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        // Releases are dropped, and the type is tested first so that "down" is read only from key
        // events.
        var presses = document.RootElement.GetProperty("events").EnumerateArray()
            .Where(e => e.GetProperty("type").GetString() == "key" && e.GetProperty("down").GetBoolean())
            .Select(e => e.GetProperty("code").GetString()!)
            .ToList();
        // The menu is left by the last Return, so the level itself must not use that key. Without
        // a Return the index is -1 and the whole list stays. Down Arrow, Return, D, W, Down Arrow
        // becomes D, W, Down Arrow here, and D, W after the next step.
        presses = presses.Skip(presses.LastIndexOf("Return") + 1).ToList();
        // Only a final Down Arrow goes; one pressed earlier in the level still has to be on the
        // sign.
        if (presses.Count > 0 && presses[^1] == "Down Arrow")
        {
            presses.RemoveAt(presses.Count - 1);
        }

        // An empty list would let the caller's loop over the keys pass without checking the sign.
        Assert.NotEmpty(presses);
        return presses.Distinct().ToList();
    }

    /// <summary>
    /// The closing slash keeps apart names that begin alike: "/708Moat/" does not match a path
    /// under "/708MoatChallenge/".
    /// </summary>
    private static bool Within(TextDrawable text, string scene) => text.Entity.Path.StartsWith("/" + scene + "/", System.StringComparison.Ordinal);

    // Whether the point lies in the room's box, as the box stands in the level.
    private static bool Inside(SceneArea room, System.Numerics.Vector3 point)
    {
        var box = room.Entity.Get<BoxShape>()!;
        var scale = room.Entity.LossyScale;
        var center = room.Entity.TransformPoint(new System.Numerics.Vector3(box.center, 0));
        // The absolute scale keeps a mirrored room's extents positive: width 10 at scale -2 gives
        // a half width of 10, where -10 would contain no point.
        var half = new System.Numerics.Vector2(box.size.X * System.MathF.Abs(scale.X), box.size.Y * System.MathF.Abs(scale.Y)) / 2;
        // Points on the edge count as inside. Depth is ignored, and so is any rotation of the
        // room.
        return System.MathF.Abs(point.X - center.X) <= half.X && System.MathF.Abs(point.Y - center.Y) <= half.Y;
    }
}
