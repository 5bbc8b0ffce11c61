using System;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Triggers;

/// <summary>
/// The speedrun clock: counts whole seconds of game time between a start and an end. The last ended run's result and
/// signature outlive the clock object for the rest of the world's run; nothing of it is saved.
/// </summary>
public sealed class SpeedrunCounter : Behavior
{
    /// <summary>The name of the clock's object.</summary>
    public const string ObjectName = "[SpeedrunCounter]";

    /// <summary>The last ended run was valid.</summary>
    public static bool completed
    {
        get => Statics.completed;
        set => Statics.completed = value;
    }

    /// <summary>Whole seconds of the last ended run.</summary>
    public static int result
    {
        get => Statics.result;
        set => Statics.result = value;
    }

    /// <summary>The signature of the last ended run, 32 upper-case hexadecimal digits; empty until a run ended.</summary>
    public static string signature
    {
        get => Statics.signature;
        set => Statics.signature = value;
    }

    /// <summary>The current run has not been cancelled.</summary>
    public bool valid;

    /// <summary>Game time gathered towards the next whole second.</summary>
    public float seconds_cache;

    /// <summary>Whole seconds counted.</summary>
    public int seconds;

    /// <summary>The clock counts.</summary>
    public bool running;

    /// <summary>The live clock, made in the current scenes when there is none.</summary>
    public static SpeedrunCounter? instance
    {
        get
        {
            var world = World.RequireCurrent();
            var statics = Statics;
            if (!statics.instance.Exists())
            {
                statics.instance = world.CreateEntity(ObjectName).Add<SpeedrunCounter>();
            }

            return statics.instance;
        }
    }

    /// <summary>Starts a fresh, valid run on the clock.</summary>
    public static void StartSpeedrun()
    {
        if (instance is { } clock)
        {
            clock.StartSpeedrunCounter();
        }
    }

    /// <summary>Marks the current run as not valid; the clock keeps counting.</summary>
    public static void CancelSpeedrun()
    {
        if (instance is { } clock)
        {
            clock.valid = false;
        }
    }

    /// <summary>Stops the clock and records its run as the last ended one, with its signature.</summary>
    public static void EndSpeedrun()
    {
        if (instance is not { } clock)
        {
            return;
        }

        clock.running = false;
        completed = clock.valid;
        result = clock.seconds;
        var orbs = 0;
        SavedGame.Load(state => orbs = state.orbsFound.NumTrue);
        signature = Sign(GameConfig.config?.speedrunTag ?? string.Empty, orbs, result);
    }

    /// <summary>The last ended run was valid.</summary>
    public static bool IsCompleted() => completed;

    /// <summary>The last ended run's time as hours, minutes and seconds, with whole days and a dot ahead from a day on.</summary>
    public static string TimeString() => TimeString(result);

    /// <summary>The seconds as hours, minutes and seconds, with whole days and a dot ahead from a day on.</summary>
    public static string TimeString(int totalSeconds) => TimeSpan.FromSeconds(totalSeconds).ToString("c", CultureInfo.InvariantCulture);

    /// <summary>The last ended run's signature.</summary>
    public static string Signature() => signature;

    /// <summary>The MD5 digest of "tag:orbs:seconds" in ASCII, as 32 upper-case hexadecimal digits.</summary>
    public static string Sign(string tag, int orbs, int seconds)
    {
        var text = tag + ":" + orbs.ToString(CultureInfo.InvariantCulture) + ":" + seconds.ToString(CultureInfo.InvariantCulture);
        // The digest is fixed by the result format players report; it marks a build, it protects nothing.
#pragma warning disable CA5351
        return Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(text)));
#pragma warning restore CA5351
    }

    /// <summary>Adds one frame's game time; at most one whole second is counted per frame and the rest carries over.</summary>
    public static void Count(ref float cache, ref int seconds, float frameTime)
    {
        cache += frameTime;
        if (cache > 1f)
        {
            cache -= 1f;
            seconds++;
        }
    }

    /// <summary>Starts a fresh, valid run on this clock.</summary>
    public void StartSpeedrunCounter()
    {
        seconds_cache = 0;
        seconds = 0;
        valid = true;
        running = true;
    }

    protected override void OnStep()
    {
        if (running)
        {
            Count(ref seconds_cache, ref seconds, (float)World.Clock.DeltaTime);
        }
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    private sealed class WorldStatics
    {
        public SpeedrunCounter? instance;
        public bool completed;
        public int result;
        public string signature = string.Empty;
    }
}
