using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>The box of the level that the view of a camera rail may show.</summary>
public class CameraLimits : Behavior
{
    private BoxShape? _box;

    /// <summary>The box on this object, or nothing.</summary>
    public BoxShape? box => _box.Exists() ? _box : _box = Entity.Get<BoxShape>();

    protected override void OnWake()
    {
        if (box is null)
        {
            World.Log.Error(Entity.Path + ": a camera limits needs a box on its object", Entity);
        }

        CameraBoxes.KeepOutOfSimulation(box);
    }
}
