/*
 * Pins the numeric key codes to their display names and checks that names and codes convert both
 * ways. The numbers are written out as literals, so renumbering a code fails here even if the
 * constants stay consistent with each other.
 */
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class KeyCodesTests
{
    [Theory]
    [InlineData(0, "None")]
    [InlineData(9, "Tab")]
    [InlineData(13, "Return")]
    [InlineData(27, "Escape")]
    [InlineData(32, "Space")]
    [InlineData(97, "A")]
    [InlineData(122, "Z")]
    [InlineData(256, "Keypad 0")]
    [InlineData(271, "Keypad Enter")]
    [InlineData(272, "Keypad Equals")]
    [InlineData(273, "Up Arrow")]
    [InlineData(276, "Left Arrow")]
    [InlineData(282, "F1")]
    [InlineData(296, "F15")]
    [InlineData(300, "Num Lock")]
    [InlineData(304, "Left Shift")]
    [InlineData(313, "Alt Gr")]
    [InlineData(322, "Undo")]
    [InlineData(323, "Mouse 0")]
    [InlineData(329, "Mouse 6")]
    [InlineData(330, "Pad Button 0")]
    [InlineData(349, "Pad Button 19")]
    [InlineData(350, "Pad 1 Button 0")]
    [InlineData(371, "Pad 2 Button 1")]
    [InlineData(429, "Pad 4 Button 19")]
    [InlineData(430, "Unknown 430")]
    [InlineData(128, "Unknown 128")]
    public void Codes_have_display_names(int code, string name) => Assert.Equal(name, KeyCodes.DisplayName(code));

    [Fact]
    public void Every_defined_code_has_a_unique_name_that_parses_back_to_it()
    {
        var previous = 0;
        foreach (var code in KeyCodes.All)
        {
            // Strictly rising codes rule out duplicates, and starting from 0 means that code 0,
            // "None", may not be in the list.
            Assert.True(code > previous);
            previous = code;
            Assert.True(KeyCodes.TryParse(KeyCodes.DisplayName(code), out var parsed));
            Assert.Equal(code, parsed);
        }

        Assert.Equal(429, previous);
        // Each pad takes 20 codes, so pad 3 starts 40 after pad 1: 350 + 40 = 390.
        Assert.Equal(KeyCodes.Pad1Button0 + 40, KeyCodes.PadButton(3, 0));
    }
}
