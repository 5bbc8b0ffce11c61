using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The static front of the worker-thread engine; the engine object is created at first use.</summary>
public static class ThreadEngine
{
    private static ThreadEngineObject? _instance;

    static ThreadEngine() => StaticState.Register(static () => _instance = null);

    /// <summary>
    /// The engine object, created as "[ThreadEngine]" in the active scene when there is none (or it was destroyed);
    /// none when no world runs on the calling thread.
    /// </summary>
    public static ThreadEngineObject? instance
    {
        get
        {
            if (_instance.Exists())
            {
                return _instance;
            }

            var world = World.Current;
            if (world is null)
            {
                return null;
            }

            _instance = world.CreateEntity("[ThreadEngine]").Add<ThreadEngineObject>();
            return _instance;
        }
    }

    /// <summary>Queues a job on the engine.</summary>
    public static void RequestUpdate(IThreadWorker worker) => instance?.RequestUpdate(worker);

    /// <summary>Raises the engine's pending-request limit.</summary>
    public static void IncreaseRequestBuffer(int delta) => instance?.IncreaseRequestBuffer(delta);

    /// <summary>Lowers the engine's pending-request limit.</summary>
    public static void DecreaseRequestBuffer(int delta)
    {
        // Lowering a limit never needs a new engine: callers do it while being destroyed, also during shutdown.
        if (_instance is { IsAlive: true } engine)
        {
            engine.DecreaseRequestBuffer(delta);
        }
    }
}
