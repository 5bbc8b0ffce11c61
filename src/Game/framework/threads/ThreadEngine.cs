using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The static front of the worker-thread engine; the engine object is created at first use.</summary>
public static class ThreadEngine
{
    /// <summary>
    /// The engine object, created as "[ThreadEngine]" in the active scene when there is none (or it was destroyed).
    /// </summary>
    public static ThreadEngineObject? instance
    {
        get
        {
            var world = World.RequireCurrent();
            if (SingleInstance<ThreadEngineObject>.Instance is { } live)
            {
                return live;
            }

            var created = world.CreateEntity("[ThreadEngine]").Add<ThreadEngineObject>();
            SingleInstance<ThreadEngineObject>.Set(created);
            return created;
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
        if (SingleInstance<ThreadEngineObject>.Instance is { } engine)
        {
            engine.DecreaseRequestBuffer(delta);
        }
    }
}
