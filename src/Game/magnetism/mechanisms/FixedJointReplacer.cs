using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>
/// Remembers the fixed joint of its object so that a broken joint is put back whenever the component is enabled and
/// when its scene resets.
/// </summary>
public partial class FixedJointReplacer : Behavior
{
    /// <summary>Break force of a restored joint.</summary>
    public float breakForce = float.PositiveInfinity;

    private PhysicsBody? connectedBody;
    private bool hadJoint;

    /// <summary>Adds the fixed joint again when it has broken; nothing while it holds.</summary>
    public void Reconnect()
    {
        if (!hadJoint || Entity.Get<FixedJoint>().Exists())
        {
            return;
        }

        var joint = Entity.Add<FixedJoint>();
        joint.ConnectedBody = connectedBody is { IsAlive: true } ? connectedBody : null;
        joint.BreakForce = breakForce;
    }

    protected override void OnWake()
    {
        if (Entity.Get<FixedJoint>() is not { } joint)
        {
            World.Log.Warning("FixedJointReplacer on '" + Entity.Path + "' found no fixed joint to remember; it restores none", Entity);
            return;
        }

        hadJoint = true;
        connectedBody = joint.ConnectedBody;
        breakForce = joint.BreakForce;
    }

    protected override void OnEnable() => Reconnect();
}
