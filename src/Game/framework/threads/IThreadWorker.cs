namespace Brassholm.Framework;

/// <summary>A job run by the worker-thread engine.</summary>
public interface IThreadWorker
{
    /// <summary>Runs on a worker thread; must touch only data that is safe to share.</summary>
    void ThreadUpdate();
}
