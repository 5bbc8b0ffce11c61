/*
 * Builds strings at run time in OnStep, by concatenation, interpolation and string.Create, and
 * sets constant text, log messages and span formatting against them in OnFixedStep.
 */
using System;
using System.Globalization;
using Brassholm.Engine;

namespace Cases;

public sealed class Scoreboard : Behavior
{
    private const string Prefix = "Score";
    private const string Label = Prefix + ": ";
    private const string Title = $"{Prefix} board";
    private readonly char[] digits = new char[16];
    private string text = "";
    private int score;

    protected override void OnStep()
    {
        text = "Score: " + score.ToString(CultureInfo.InvariantCulture) + " points";
        text = $"{Label}{score}";
        text += "!";
        text = string.Create(CultureInfo.InvariantCulture, $"{score}");
        // The compiler flattens the nested concatenation into one call on three parts, so the
        // parentheses add no intermediate string.
        text = ("[" + text) + "]";
    }

    protected override void OnFixedStep()
    {
        // Constants are folded; a log line may be built; a span writer fills existing storage.
        text = Label + Title;
        if (score < 0)
        {
            World.Log.Warning("Negative score " + score.ToString(CultureInfo.InvariantCulture), Entity);
            World.Log.Error(string.Create(CultureInfo.InvariantCulture, $"Score {score} below zero at {World.Clock.GameTime}"));
            World.Log.WarningOnce("score", string.Format(CultureInfo.InvariantCulture, "{0} {1}", score, text));
        }

        // An int needs at most 11 characters, so it fits the 16 in digits. A score of 42 sets
        // written to 2, and score becomes 44.
        digits.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"{score}", out var written);
        score += written;
    }

    public string Text => text;
}
