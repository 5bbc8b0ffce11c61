using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Game.Tests.Menus;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// The route's first stretch played on a pad of the shipped mappings, each key of <c>scripts/input/playthrough.json</c>
/// turned into the pad's button or stick that the README's Controls table names for it.
/// </summary>
public sealed class SamplePadRouteTests
{
    private const string Pad = "Xbox 360 Controller";
    private const string CellarCheckpoint = "/102Cellar/Checkpoints/CellarStart";

    // Frames played on after the cellar's first charge is let go: the keyboard's player is past the charged wall by then.
    private const int AfterTheCharge = 120;

    // The README's gamepad column: the jump and menu choice on A, blink on B, the cloak on Y, the charges + and − on the
    // right and left shoulders, the pause menu on Start and the map on Back.
    private static readonly Dictionary<int, int> Buttons = new()
    {
        [KeyCodes.Space] = 0,
        [KeyCodes.Return] = 0,
        [KeyCodes.UpArrow] = 1,
        [KeyCodes.DownArrow] = 3,
        [KeyCodes.RightArrow] = 10,
        [KeyCodes.LeftArrow] = 9,
        [KeyCodes.Escape] = 6,
        [KeyCodes.Tab] = 4,
    };

    [Fact]
    public void A_pad_with_the_readme_buttons_takes_the_route_past_the_cellars_first_charge_to_where_the_keyboard_gets()
    {
        var keys = PlaythroughRecorder.ReadKeys(SamplePlaythroughTests.ScriptPath);
        var log = new LogCapture();
        var (stop, keyboard) = PlayKeyboard(keys, log);

        var (padFrame, pad) = Play(PadScript(keys, stop), stop, log);

        Assert.Equal(stop, padFrame);
        Assert.Equal(keyboard.Checkpoint, pad.Checkpoint);
        Assert.True(Vector3.Distance(keyboard.Position, pad.Position) < 0.05f, $"the pad's player stands at {pad.Position}, the keyboard's at {keyboard.Position}");
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    // Plays the script's keys until the cellar's first charge is let go and a while on; the frame it stopped at and the player there.
    private static (long Stop, (string? Checkpoint, Vector3 Position) Player) PlayKeyboard(List<(long Frame, int Code, bool Down)> keys, LogCapture log)
    {
        var script = new InputScript();
        foreach (var (frame, code, down) in keys)
        {
            _ = down ? script.KeyDown(frame, code) : script.KeyUp(frame, code);
        }

        long cellar = -1;
        return Play(script, long.MaxValue, log, world =>
        {
            var now = world.Clock.FrameCount;
            if (cellar < 0 && Player.player?.checkpoint?.Entity.Path == CellarCheckpoint)
            {
                cellar = now;
            }

            return cellar >= 0 && ChargeLetGo(keys, cellar) is { } release && now >= release + AfterTheCharge;
        });
    }

    // The release of the first charge pressed after the cellar's checkpoint, once the script holds one.
    private static long? ChargeLetGo(List<(long Frame, int Code, bool Down)> keys, long cellar)
    {
        var charge = -1;
        foreach (var (frame, code, down) in keys)
        {
            if (frame < cellar || code is not (KeyCodes.RightArrow or KeyCodes.LeftArrow))
            {
                continue;
            }

            if (down && charge < 0)
            {
                charge = code;
            }
            else if (!down && code == charge)
            {
                return frame;
            }
        }

        return null;
    }

    // The keys up to the stop as the pad's buttons and left stick, with the pad connected from the first frame.
    private static InputScript PadScript(List<(long Frame, int Code, bool Down)> keys, long stop)
    {
        var script = new InputScript().PadConnected(1, 1, Pad);
        var held = new HashSet<int>();
        foreach (var (frame, code, down) in keys)
        {
            if (frame > stop)
            {
                break;
            }

            if (Buttons.TryGetValue(code, out var button))
            {
                script.PadButton(frame, 1, button, down);
                continue;
            }

            Assert.True(code is 'a' or 'd' or 'w' or 's', "the script presses " + KeyCodes.DisplayName(code) + ", which the README gives the pad no control for");
            _ = down ? held.Add(code) : held.Remove(code);
            script.PadAxis(frame, 1, PadAxis.LeftX, (held.Contains('d') ? 1 : 0) - (held.Contains('a') ? 1 : 0));
            script.PadAxis(frame, 1, PadAxis.LeftY, (held.Contains('s') ? 1 : 0) - (held.Contains('w') ? 1 : 0));
        }

        return script;
    }

    private static (long Frame, (string? Checkpoint, Vector3 Position) Player) Play(InputScript script, long stop, LogCapture log, System.Func<World, bool>? until = null)
    {
        var data = Directory.CreateTempSubdirectory("brassholm-pad-route-");
        using var cleanup = new TempFolder(data);
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName });
        world.Input.Script = script;
        GameStartup.Boot(world);
        world.RunFramesUntil(() => until?.Invoke(world) ?? world.Clock.FrameCount >= stop, 6000, "the end of the stretch");
        return (world.Clock.FrameCount, (Player.player?.checkpoint?.Entity.Path, Player.player!.Entity.Position));
    }
}
