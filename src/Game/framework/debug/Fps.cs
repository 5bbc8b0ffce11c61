using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Counts frames and physics steps per half-second window of real time and keeps the rates per second.</summary>
public sealed class Fps : Behavior
{
    /// <summary>The name of the reader's object.</summary>
    public const string ObjectName = "[Fps reader]";

    /// <summary>Frames per second over the last whole window.</summary>
    public float _update_fps;

    /// <summary>Physics steps per second over the last whole window.</summary>
    public float _fixed_update_fps;

    /// <summary>The index of the current window.</summary>
    public int frame;

    /// <summary>Frames counted in the current window.</summary>
    public int update_count;

    /// <summary>Physics steps counted in the current window.</summary>
    public int fixedupdate_count;

    /// <summary>The window length in seconds.</summary>
    public static float frameSize
    {
        get => WorldSlot<WorldStatics>.Value.frameSize;
        set => WorldSlot<WorldStatics>.Value.frameSize = value;
    }

    /// <summary>The reader, created on first use.</summary>
    public static Fps? reader
    {
        get
        {
            var world = World.RequireCurrent();
            if (SingleInstance<Fps>.Instance is { } live)
            {
                return live;
            }

            var created = world.CreateEntity(ObjectName).Add<Fps>();
            SingleInstance<Fps>.Set(created);
            return created;
        }
    }

    /// <summary>The reader's last frame rate.</summary>
    public static float update_fps => reader?._update_fps ?? 0;

    /// <summary>The reader's last physics step rate.</summary>
    public static float fixed_update_fps => reader?._fixed_update_fps ?? 0;

    protected override void OnStart() => StartRoutine(Measure(), nameof(Measure));

    protected override void OnStep() => update_count++;

    protected override void OnFixedStep() => fixedupdate_count++;

    private IEnumerator<Wait> Measure()
    {
        var clock = World.Clock;
        frame = Window(clock.RealTime);
        while (true)
        {
            var index = Window(clock.RealTime);
            if (index != frame)
            {
                frame = index;
                _update_fps = update_count / frameSize;
                _fixed_update_fps = fixedupdate_count / frameSize;
                update_count = 0;
                fixedupdate_count = 0;
            }

            yield return Wait.NextFrame;
        }
    }

    private static int Window(double realTime) => frameSize > 0 ? (int)(realTime / frameSize) : 0;

    private sealed class WorldStatics
    {
        public float frameSize = 0.5f;
    }
}
