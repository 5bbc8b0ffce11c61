using Brassholm.Engine;

namespace Brassholm.Creatures;

/// <summary>The trigger on the robot's head: a volt walker landing there wakes the robot.</summary>
public class RobotVoltWalkerLanding : Behavior
{
    /// <summary>The robot it wakes.</summary>
    public Robot? robot;

    /// <summary>The walker that landed.</summary>
    [NotSerialized]
    public VoltWalker? voltWalker;

    protected override void OnWake()
    {
        if (robot is null)
        {
            robot = Entity.GetInParents<Robot>();
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        var walker = report.OtherEntity.Get<VoltWalker>() ?? report.OtherBodyEntity?.Get<VoltWalker>();
        if (walker is null || !robot.Exists())
        {
            return;
        }

        voltWalker = walker;
        robot!.OnVoltWalkerEnter();
    }
}
