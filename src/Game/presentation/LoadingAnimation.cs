using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>An animation of the loading spinner; stopping it removes the spinner it belongs to.</summary>
public partial class LoadingAnimation : Behavior
{
    /// <summary>True once told to stop.</summary>
    [NotSerialized]
    public bool stopped;

    /// <summary>Ends the animation and removes its spinner.</summary>
    public virtual void Stop()
    {
        stopped = true;
        var spinner = Entity;
        while (spinner.Parent is { } parent && parent.Get<CameraController>() is null)
        {
            spinner = parent;
        }

        spinner.Destroy();
    }
}
