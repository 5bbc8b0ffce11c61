using static Brassholm.ArtGen.Palette;

namespace Brassholm.ArtGen;

/// <summary>The charged glove's fist, red with a plus or blue with a minus, and a streak behind it along the blow.</summary>
internal static class GloveArt
{
    public static void Paint(Cell c, string direction, bool positive)
    {
        var body = positive ? Positive : Negative;
        var dark = positive ? PositiveDark : NegativeDark;
        var streak = positive ? 0xAAFF9A8A : 0xAA9AC0FF;
        switch (direction)
        {
            case "up":
                c.Fill(3, 6, 2, 2, streak);
                break;
            case "down":
                c.Fill(3, 0, 2, 2, streak);
                break;
            default:
                c.Fill(0, 3, 2, 2, streak);
                break;
        }

        c.Fill(2, 2, 5, 5, body);
        c.Fill(2, 6, 5, 1, dark);
        c.Fill(3, 4, 3, 1, White);
        if (positive)
        {
            c.Fill(4, 3, 1, 3, White);
        }

        c.Rim(Ink);
    }
}
