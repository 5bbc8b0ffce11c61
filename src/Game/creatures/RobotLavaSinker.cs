using Brassholm.Autotiling;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Creatures;

/// <summary>The robot's ground sensor over tile-built pieces: leaving one makes the robot sink, meeting one stops it.</summary>
public class RobotLavaSinker : BasicGenericTriggerArea<Autotile>
{
    /// <summary>The robot it steers.</summary>
    public Robot? robot;

    /// <inheritdoc/>
    public override void OnEnter(Autotile component)
    {
        if (robot.Exists())
        {
            robot!.StopSink();
        }
    }

    /// <inheritdoc/>
    public override void OnEscape(Autotile component)
    {
        if (robot.Exists())
        {
            robot!.Sink();
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        if (robot is null)
        {
            robot = Entity.GetInParents<Robot>();
        }
    }
}
