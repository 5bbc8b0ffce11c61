using Brassholm.Engine;

namespace Brassholm.Triggers;

/// <summary>Lets animation events of another object end the sequence of one animation area.</summary>
public sealed class AnimationAreaEnder : Behavior
{
    /// <summary>The area.</summary>
    public AnimationArea? animationArea;

    /// <summary>Marks the area's sequence as finished.</summary>
    public void End()
    {
        if (Area() is { } area)
        {
            area.End();
        }
    }

    /// <summary>Marks the area's sequence as finished and stopped.</summary>
    public void EndStop()
    {
        if (Area() is { } area)
        {
            area.EndStop();
        }
    }

    private AnimationArea? Area()
    {
        if (animationArea.Exists())
        {
            return animationArea;
        }

        World.Log.WarningOnce("ender " + Entity.Path, "AnimationAreaEnder on '" + Entity.Path + "' has no animation area", Entity);
        return null;
    }
}
