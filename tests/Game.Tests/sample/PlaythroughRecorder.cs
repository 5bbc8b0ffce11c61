using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using System.Text.Json;
using Brassholm.Engine;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// Feeds keys into a world between frames and keeps each press and release with the frame that reads it, so that the
/// keys played by conditions (walk until past a marker, wait for the lift) can be written as a timed input script
/// that replays them exactly.
/// </summary>
internal sealed class PlaythroughRecorder(World world)
{
    private readonly List<(long Frame, int Code, bool Down)> events = [];
    private readonly List<int> held = [];

    public World World => world;

    /// <summary>Runs after every frame that the recorder plays, for checks that watch a whole stretch.</summary>
    public Action? EachFrame { get; set; }

    // The frame that reads what is fed now: the clock counts a frame up as it begins.
    private long NextFrame => world.Clock.FrameCount + 1;

    public bool Holds(int code) => held.Contains(code);

    public void Down(int code)
    {
        if (held.Contains(code))
        {
            return;
        }

        held.Add(code);
        world.Input.Feed.KeyDown(code);
        events.Add((NextFrame, code, true));
    }

    public void Up(int code)
    {
        if (!held.Remove(code))
        {
            return;
        }

        world.Input.Feed.KeyUp(code);
        events.Add((NextFrame, code, false));
    }

    public void UpAll()
    {
        while (held.Count > 0)
        {
            Up(held[^1]);
        }
    }

    /// <summary>Presses the key for a few frames and lets it go.</summary>
    public void Tap(int code, int frames = 3)
    {
        Down(code);
        Run(frames);
        Up(code);
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.RunFrame();
            EachFrame?.Invoke();
        }
    }

    /// <summary>Runs until the condition holds after a frame; returns the frames run.</summary>
    public int Until(Func<bool> condition, int maxFrames, string what) =>
        EachFrame is { } each ? world.RunFramesUntil(() => { each(); return condition(); }, maxFrames, what) : world.RunFramesUntil(condition, maxFrames, what);

    /// <summary>
    /// Feeds the script's events in their frames until <paramref name="stop"/> holds after a frame; the keys it left
    /// pressed count as held here.
    /// </summary>
    public void Replay(IReadOnlyList<(long Frame, int Code, bool Down)> script, Func<bool> stop, int maxFrames, string what)
    {
        var next = 0;
        world.RunFramesUntil(
            () =>
            {
                if (stop())
                {
                    return true;
                }

                for (; next < script.Count && script[next].Frame <= NextFrame; next++)
                {
                    if (script[next].Down)
                    {
                        Down(script[next].Code);
                    }
                    else
                    {
                        Up(script[next].Code);
                    }
                }

                return false;
            },
            maxFrames,
            what);
    }

    /// <summary>The key events of a script file, in frame order.</summary>
    public static List<(long Frame, int Code, bool Down)> ReadKeys(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        var keys = new List<(long Frame, int Code, bool Down)>();
        foreach (var item in document.RootElement.GetProperty("events").EnumerateArray())
        {
            if (item.GetProperty("type").GetString() == "key" && KeyCodes.TryParse(item.GetProperty("code").GetString(), out var code))
            {
                keys.Add((item.GetProperty("frame").GetInt64(), code, item.GetProperty("down").GetBoolean()));
            }
        }

        // Stable, so that a release and a press of one frame keep their order.
        return keys.OrderBy(static k => k.Frame).ToList();
    }

    /// <summary>The recorded events as an input script document, one event a line.</summary>
    public string ToJson()
    {
        var text = new StringBuilder("{\n  \"events\": [\n");
        for (var i = 0; i < events.Count; i++)
        {
            var (frame, code, down) = events[i];
            text.Append(CultureInfo.InvariantCulture, $"    {{\"frame\": {frame}, \"type\": \"key\", \"code\": \"{KeyCodes.DisplayName(code)}\", \"down\": {(down ? "true" : "false")}}}");
            text.Append(i + 1 < events.Count ? ",\n" : "\n");
        }

        return text.Append("  ]\n}\n").ToString();
    }
}
