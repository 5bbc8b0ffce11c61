namespace Brassholm.Engine;

/// <summary>How a load treats the scenes already there.</summary>
public enum SceneLoadMode
{
    /// <summary>Replaces every scene; only roots kept across loads survive.</summary>
    Single,

    /// <summary>Adds the scene beside the others.</summary>
    Additive,
}

/// <summary>
/// A scene load in progress: progress 0 while loading, 0.9 when ready and held back by
/// <see cref="BackgroundOperation.AllowActivation"/>, 1 when done.
/// </summary>
public sealed class SceneLoadOperation : BackgroundOperation
{
    internal SceneLoadOperation(string sceneName, SceneLoadMode mode, bool asynchronous, long requestFrame, long readyFrame, long order)
    {
        SceneName = sceneName;
        Mode = mode;
        IsAsynchronous = asynchronous;
        RequestFrame = requestFrame;
        ReadyFrame = readyFrame;
        Order = order;
    }

    /// <summary>The scene asked for.</summary>
    public string SceneName { get; }

    /// <summary>Single or additive.</summary>
    public SceneLoadMode Mode { get; }

    /// <summary>True for the asynchronous kinds.</summary>
    public bool IsAsynchronous { get; }

    /// <summary>The frame the load was asked for in.</summary>
    public long RequestFrame { get; }

    /// <summary>The scene the load made, once done (null if it failed).</summary>
    public SceneInstance? Scene { get; internal set; }

    /// <summary>True once the scene is ready and only waits to be allowed.</summary>
    public bool IsReady { get; internal set; }

    internal long ReadyFrame { get; }

    internal long Order { get; }

    internal bool Queued { get; set; }

    internal SceneSource? Source { get; set; }

    internal void MarkReady()
    {
        IsReady = true;
        SetProgress(0.9f);
    }

    internal void Finish(long frame, SceneInstance? scene)
    {
        Scene = scene;
        Complete(frame, failed: scene is null);
    }

    /// <inheritdoc />
    public override string ToString() => $"{(IsAsynchronous ? "asynchronous" : "synchronous")} {Mode} load of {SceneName}";
}
