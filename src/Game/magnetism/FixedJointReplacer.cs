using Brassholm.Engine;

namespace Brassholm;

/// <summary>Remembers the fixed joint of its object so that a broken joint can be put back when its scene resets.</summary>
public partial class FixedJointReplacer : Behavior
{
    /// <summary>Break force of a restored joint.</summary>
    public float breakForce = float.PositiveInfinity;

    private PhysicsBody? connectedBody;

    protected override void OnWake()
    {
        if (Entity.Get<FixedJoint>() is { } joint)
        {
            connectedBody = joint.ConnectedBody;
            breakForce = joint.BreakForce;
        }
    }

    /// <summary>Adds the fixed joint again when it has broken; nothing while it holds.</summary>
    public void Reconnect()
    {
        if (Entity.Get<FixedJoint>().Exists())
        {
            return;
        }

        var joint = Entity.Add<FixedJoint>();
        joint.ConnectedBody = connectedBody is { IsAlive: true } ? connectedBody : null;
        joint.BreakForce = breakForce;
    }
}
