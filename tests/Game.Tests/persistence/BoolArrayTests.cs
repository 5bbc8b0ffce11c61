/*
 * Checks BoolArray, which packs flags into bytes, grows when written and converts to and from
 * text. The tests compare _data directly, so they fix the byte layout as well as the flags. The
 * last one needs a game world so that the error for bad text reaches the log.
 */
using Brassholm.Engine;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.Persistence;

public sealed class BoolArrayTests
{
    [Fact]
    public void Reading_beyond_the_bytes_is_false_and_a_clear_grows_them_as_a_set_does()
    {
        var bits = new BoolArray();
        Assert.False(bits[100]);
        Assert.Empty(bits._data);

        bits[100] = false;
        // Index 100 lies in byte 12, so 13 bytes are needed even for a false. Base64 turns 13
        // bytes into 20 characters.
        Assert.Equal(13, bits._data.Length);
        Assert.Equal(20, bits.ToString().Length);
        Assert.Equal(0, bits.NumTrue);
    }

    [Fact]
    public void Flags_pack_into_bytes_lowest_bit_first()
    {
        var first = new BoolArray { [0] = true };
        var last = new BoolArray { [35] = true };
        var all = new BoolArray();
        for (var i = 0; i < 36; i++)
        {
            all[i] = true;
        }

        Assert.Equal([1], first._data);
        // Flag 35 is bit 3 of byte 4, worth 8. All 36 flags fill four bytes and the low half of a
        // fifth, 15.
        Assert.Equal([0, 0, 0, 0, 8], last._data);
        Assert.Equal([255, 255, 255, 255, 15], all._data);
        Assert.Equal(36, all.NumTrue);
    }

    [Fact]
    public void Text_form_round_trips_and_invalid_text_keeps_the_flags_with_an_error()
    {
        var log = new LogCapture();
        using var world = GameWorld.Create(log);
        var bits = new BoolArray { [9] = true };
        var copy = new BoolArray();
        copy.AssignByString(bits.ToString());
        Assert.Equal(bits._data, copy._data);

        // A failed parse must leave the earlier flags untouched, so the same bytes are compared
        // again.
        copy.AssignByString("%%");
        Assert.Equal(bits._data, copy._data);
        Assert.True(log.Contains("inputdata was wrong length"));
        copy.AssignByString(string.Empty);
        Assert.Empty(copy._data);
        copy.Clear();
        Assert.Equal(string.Empty, copy.ToString());
    }
}
