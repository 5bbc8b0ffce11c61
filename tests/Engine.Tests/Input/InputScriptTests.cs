/*
 * Checks that an input script is either used whole or refused with errors that name the faulty
 * place. Tests go in through InputScript.Load for files or InputScript.FromJson for text, and both
 * report to a logger whose sink is the capture, so the exact messages can be compared. Accepted
 * scripts are checked by their event count, or by attaching one to an InputState and stepping it
 * frame by frame. xUnit makes a new instance for each test case, so the capture starts empty each
 * time.
 */
using System.Linq;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class InputScriptTests
{
    private readonly LogCapture capture = new();
    private readonly Logger log = new();

    public InputScriptTests() => log.AddSink(capture);

    [Theory]
    [InlineData(SpecialFiles.Kind.Pipe)]
    [InlineData(SpecialFiles.Kind.ZeroDevice)]
    [InlineData(SpecialFiles.Kind.Folder)]
    [InlineData(SpecialFiles.Kind.OverLimit)]
    public void A_script_that_is_not_a_regular_file_within_the_limit_is_refused(SpecialFiles.Kind kind)
    {
        using var folder = new TempFolder();
        var path = folder.File("script.json");
        SpecialFiles.Plant(path, kind, InputScript.MaxFileBytes);

        Assert.Null(InputScript.Load(path, log));
        Assert.Contains("cannot be read", Assert.Single(capture.At(LogLevel.Error)).Message, System.StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("UTF-16 with its byte-order mark", new byte[] { 0xFF, 0xFE, (byte)'{', 0, (byte)'"', 0, (byte)'e', 0 }, 1)]
    [InlineData("a Latin-1 name", new byte[] { (byte)'{', (byte)'\n', (byte)'"', (byte)'e', 0xE9, (byte)'"', (byte)':', (byte)'[', (byte)']', (byte)'}' }, 2)]
    [InlineData("a cut sequence after a UTF-8 byte-order mark", new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', 0xC3 }, 1)]
    public void A_script_of_bytes_that_are_not_utf8_is_one_error_naming_the_line_and_is_not_used(string what, byte[] bytes, int line)
    {
        using var folder = new TempFolder();
        var path = folder.File("script.json");
        System.IO.File.WriteAllBytes(path, bytes);

        Assert.True(InputScript.Load(path, log) is null, what);

        // The capture is read at all levels here, so an extra warning or information line would
        // fail the test as well.
        var error = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal($"Input script {LogText.Name(path)}: line {line}: bytes that are not UTF-8, and a script is UTF-8 text; the script is not used", error.Message);
    }

    [Fact]
    public void A_script_file_presses_and_releases_on_the_frames_it_names()
    {
        // The entry for frame 4 stands before those for frame 3, so file order need not be frame
        // order. The same key is pressed by name and released by its number, 32.
        const string Json = """
            {"events": [
              {"frame": 2, "type": "key", "code": "Space", "down": true},
              {"frame": 4, "type": "key", "code": 32, "down": false},
              {"frame": 3, "type": "padConnected", "pad": 1, "name": "Script Pad"},
              {"frame": 3, "type": "axis", "pad": 1, "axis": "LeftY", "value": -1},
              {"frame": 3, "type": "padButton", "pad": 1, "button": 0, "down": true},
              {"frame": 5, "type": "touch", "id": 4, "phase": "began", "x": 10, "y": 20},
              {"frame": 5, "type": "mouseMove", "x": 1, "y": 2}
            ]}
            """;
        var script = InputScript.FromJson(Json, "test.json", log);
        Assert.NotNull(script);
        var input = new InputState(log) { Script = script };

        var downs = new System.Collections.Generic.List<long>();
        var ups = new System.Collections.Generic.List<long>();
        for (long frame = 1; frame <= 5; frame++)
        {
            // BeginFrame is what plays the script: the events for a frame must be visible to the
            // queries made right after it. Frame 1 has no events and must show no change.
            input.BeginFrame(frame, 1 / 60.0);
            if (input.WentDown(KeyCodes.Space))
            {
                downs.Add(frame);
            }

            if (input.WentUp(KeyCodes.Space))
            {
                ups.Add(frame);
            }

            if (frame == 3)
            {
                Assert.Equal("Script Pad", input.PadName(1));
                // No settings are given to the InputState, so Joy9 comes from the defaults, which
                // read the left stick's Y axis.
                Assert.Equal(-1f, input.Axis("Joy9"));
                Assert.True(input.WentDown(KeyCodes.AnyPadButton(0)));
            }
        }

        Assert.Equal([2L], downs);
        Assert.Equal([4L], ups);
        // The touch on frame 5 holds mouse button 0 at (10, 20). The mouseMove listed after it in
        // the same frame then moves the pointer to (1, 2), so entries sharing a frame apply in
        // file order.
        Assert.True(input.MouseHeld(0));
        Assert.Equal(new System.Numerics.Vector2(1, 2), input.MousePosition);
        Assert.True(script.Finished);
        Assert.Empty(capture.Entries);
    }

    /// <summary>
    /// The second value is what follows the event's path in the message. It starts with a dot for a
    /// faulty field and with a colon when the entry as a whole is wrong. Rejected numbers are
    /// quoted as written, so 1e30 stays 1e30 and the string "2" keeps its own quotes. The button
    /// 4294967296 is 2 to the power 32, which would become 0 if it were cut down to 32 bits.
    /// </summary>
    [Theory]
    [InlineData("""{"frame": 2}""", ".type: missing")]
    [InlineData("""{"frame": 2, "type": "jump"}""", ".type: unknown event type \"jump\"")]
    [InlineData("""{"frame": 2, "type": "key", "code": "NoSuchKey", "down": true}""", ".code: unknown key \"NoSuchKey\"")]
    [InlineData("""{"frame": 2, "type": "key", "code": 97}""", ".down: missing")]
    [InlineData("""{"type": "key", "code": 97, "down": true}""", ".frame: missing")]
    [InlineData("""{"frame": 0, "type": "key", "code": 32, "down": true}""", ".frame: a whole number of frames from 1 to 9223372036854775807 is required, not \"0\"")]
    [InlineData("""{"frame": -3, "type": "key", "code": 32, "down": true}""", ".frame: a whole number of frames from 1 to 9223372036854775807 is required, not \"-3\"")]
    [InlineData("""{"frame": 1.5, "type": "key", "code": 32, "down": true}""", ".frame: a whole number of frames from 1 to 9223372036854775807 is required, not \"1.5\"")]
    [InlineData("""{"frame": 1e30, "type": "key", "code": 32, "down": true}""", ".frame: a whole number of frames from 1 to 9223372036854775807 is required, not \"1e30\"")]
    [InlineData("""{"frame": "2", "type": "key", "code": 32, "down": true}""", ".frame: a whole number of frames from 1 to 9223372036854775807 is required, not \"\\\"2\\\"\"")]
    [InlineData("""{"frame": 2, "type": "padButton", "pad": 1, "button": 4294967296, "down": true}""", ".button: a whole number from -2147483648 to 2147483647 is required")]
    [InlineData("""[2, "key"]""", ": an entry must be an object")]
    public void A_script_with_an_event_that_cannot_be_used_is_refused_in_one_error_naming_the_event_and_what_is_wrong(string bad, string what)
    {
        // The bad entry goes second, after a good one, so the path must read events[1] and one
        // good event must not save the script. With two dollar signs, single braces are literal
        // and only the doubled ones insert text.
        var json = $$"""{"events": [{"frame": 1, "type": "mouseMove", "x": 1, "y": 2}, {{bad}}]}""";

        Assert.Null(InputScript.FromJson(json, "bad.json", log));
        Assert.Equal($"Input script bad.json: $.events[1]{what}; the script is not used", Assert.Single(capture.At(LogLevel.Error)).Message);
    }

    [Fact]
    public void A_script_with_several_bad_events_names_each_and_counts_them_once()
    {
        const string Json = """
            {"events": [
              {"frame": 0, "type": "key", "code": 32, "down": true},
              {"frame": 1, "type": "mouseMove", "x": 1, "y": 2},
              {"frame": 1, "type": "jump"}
            ]}
            """;

        Assert.Null(InputScript.FromJson(Json, "bad.json", log));
        // Two or more bad events give one line each and then a closing count. A single bad event
        // carries the closing words on its own line, as the previous test expects.
        Assert.Equal(
            [
                "Input script bad.json: $.events[0].frame: a whole number of frames from 1 to 9223372036854775807 is required, not \"0\"",
                "Input script bad.json: $.events[2].type: unknown event type \"jump\"",
                "Input script bad.json: 2 of 3 events cannot be used; the script is not used",
            ],
            capture.At(LogLevel.Error).Select(e => e.Message));
        Assert.Null(InputScript.FromJson("{\"events\": 3}", "x.json", log));
        Assert.Null(InputScript.FromJson("not json", "y.json", log));
    }

    [Fact]
    public void Many_bad_events_name_the_first_twenty_and_one_line_counts_the_rest()
    {
        var events = string.Join(", ", System.Linq.Enumerable.Repeat("""{"frame": 1, "type": "key", "code": "NoSuchKey", "down": true}""", 10_000));
        var script = InputScript.FromJson("{\"events\": [" + events + """, {"frame": 2, "type": "mouseMove", "x": 1, "y": 2}]}""", "many.json", log);

        Assert.Null(script);
        var errors = capture.At(LogLevel.Error);
        Assert.Equal(21, errors.Count);
        Assert.Equal("Input script many.json: $.events[19].code: unknown key \"NoSuchKey\"", errors[19].Message);
        Assert.Equal("Input script many.json: 9980 more events cannot be used, 10000 of 10001 in all; the script is not used", errors[20].Message);
    }

    [Fact]
    public void A_script_with_a_byte_order_mark_is_read()
    {
        byte[] json = [0xEF, 0xBB, 0xBF, .. """{"events": [{"frame": 1, "type": "mouseMove", "x": 1, "y": 2}]}"""u8];
        using var temp = new TempFolder();
        System.IO.File.WriteAllBytes(temp.File("bom.json"), json);

        Assert.Equal(1, InputScript.Load(temp.File("bom.json"), log)?.Count);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void A_key_given_twice_refuses_the_script_or_its_entry_naming_the_key()
    {
        // The second list is valid by itself, so the refusal can come only from the repeated key
        // and not from the parser keeping the last value.
        Assert.Null(InputScript.FromJson("""{"events": [], "events": [{"frame": 1, "type": "mouseMove", "x": 1, "y": 2}]}""", "twice.json", log));
        Assert.Equal(
            "Input script twice.json: $: the key \"events\" is given more than once; the script is not used",
            Assert.Single(capture.At(LogLevel.Error)).Message);

        // Without clearing, the first script's error would still be there and Assert.Single would
        // fail.
        capture.Clear();
        var script = InputScript.FromJson(
            """{"events": [{"frame": 1, "frame": 9, "type": "mouseMove", "x": 1, "y": 2}, {"frame": 2, "type": "mouseMove", "x": 1, "y": 2}]}""", "entry.json", log);
        Assert.Null(script);
        Assert.Equal("Input script entry.json: $.events[0]: the key \"frame\" is given more than once; the script is not used", Assert.Single(capture.At(LogLevel.Error)).Message);
    }

    [Fact]
    public void Script_texts_reach_the_log_bounded_and_escaped()
    {
        var huge = new string('j', 1_000_000);
        InputScript.FromJson($$"""{"events": [{"frame": 1, "type": "{{huge}}"}, {"frame": 1, "type": "key", "code": "a\n0 error forged", "down": true}]}""", "long.json", log);

        // Two bad events and the closing count make three. The raw C# string leaves \n to the JSON
        // parser, which turns it into a real line break; the log must escape it again, or the text
        // could pass for a separate log line.
        var errors = capture.At(LogLevel.Error);
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.True(e.Message.Length < 1000 && !e.Message.Contains('\n', System.StringComparison.Ordinal)));
        Assert.Contains("(1000000 characters in all)", errors[0].Message, System.StringComparison.Ordinal);
    }

    [Fact]
    public void A_lone_surrogate_in_a_script_string_is_replaced_with_one_error_and_the_script_runs()
    {
        var script = InputScript.FromJson(
            """{"events": [{"frame": 1, "type": "padConnected", "pad": 1, "name": "Pad \ud800"}]}""", "pad.json", log);

        Assert.NotNull(script);
        Assert.Equal(1, script.Count);
        Assert.Contains("pad.json: line 1: a lone UTF-16 surrogate", Assert.Single(capture.At(LogLevel.Error)).Message, System.StringComparison.Ordinal);
    }
}
