/*
 * Boots a challenge level, finds its sign by its opening words and checks that it shows the
 * display name of the key for each listed control. The controls are then bound to digits and the
 * same text object is read again after a frame, so the sign has to rewrite its text in place.
 */
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The keys a challenge's sign tells its player to press, named as they are bound, as the story's signs name them.</summary>
public sealed class SampleChallengeSignKeysTests
{
    public static TheoryData<string, string, string, InputType[]> Levels() => new()
    {
        { "Level6", "601FoundryChallenge", "Foundry challenge: ", [InputType.MoveRight, InputType.Jump] },
        { "Level2", "708MoatChallenge", "Moat challenge: ", [InputType.MoveRight] },
        { "Level4", "950ThroneChallenge", "Throne challenge: ", [InputType.MoveLeft, InputType.MoveRight, InputType.Negative, InputType.Blink] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_challenge_sign_names_the_keys_of_its_steps_as_bound_and_a_rebound_key_anew(string entry, string scene, string sign, InputType[] controls)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        SampleChallengeStart.Boot(world, entry, scene);
        var text = Sign(world, sign);
        foreach (var control in controls)
        {
            var key = KeyCodes.DisplayName(BrassholmInput.standardKeyBindings.bindings[control]);
            // The key must stand on its own, after a bracket or slash and before a bracket, slash
            // or space: D matches in "(D)" or "(A/D)" but not inside a word.
            Assert.Matches(@"[(/] ?" + System.Text.RegularExpressions.Regex.Escape(key) + @"[)/ ]", text.Text);
        }

        // Digits, which no sign holds otherwise.
        for (var i = 0; i < controls.Length; i++)
        {
            // A digit's character code serves as its key code, so the first control gets '1' and a
            // fourth '4'; more than nine controls would run past the digits.
            BrassholmInput.SetThisKey(controls[i], '1' + i);
        }

        world.RunFrame();
        for (var i = 0; i < controls.Length; i++)
        {
            Assert.Contains(((char)('1' + i)).ToString(), text.Text, System.StringComparison.Ordinal);
        }

        Assert.Empty(log.At(LogLevel.Warning));
    }

    /// <summary>
    /// Gives the first active match over all roots, or null when there is none, and the caller then
    /// fails on reading its text.
    /// </summary>
    private static TextDrawable Sign(World world, string sign)
    {
        var texts = new List<TextDrawable>();
        foreach (var root in world.Roots)
        {
            root.GetAllInChildren(texts);
        }

        return texts.Find(t => t.IsActiveAndEnabled && t.Text.StartsWith(sign, System.StringComparison.Ordinal))!;
    }
}
