using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// A tunnel opening: an object entering its trigger volume comes out at the exit its exit policies give for the
/// object's kind, with its velocity turned from this opening's orientation to the exit's. The exit's own settings
/// (facing, speed, charge) apply.
/// </summary>
public sealed class Tunnel : Behavior
{
    /// <summary>Behind <see cref="flipMode"/>.</summary>
    public FlipMode _flipMode = FlipMode.Ignore;

    /// <summary>Behind <see cref="forceCharge"/>.</summary>
    public ForceCharge _forceCharge = ForceCharge.Ignore;

    /// <summary>Behind <see cref="speedScale"/>.</summary>
    public float _speedScale = 1f;

    /// <summary>Behind <see cref="exitDirection"/>.</summary>
    public Vector3 _exitDirection = Vector3.UnitX;

    /// <summary>Behind <see cref="exitPolicies"/>.</summary>
    public List<ExitPolicy> _exitPolicies = [];

    /// <summary>The rotation <see cref="appliedDirection"/> was last computed for.</summary>
    [NotSerialized]
    public Quaternion appliedRotation = Quaternion.Identity;

    /// <summary><see cref="exitDirection"/> turned by <see cref="appliedRotation"/>.</summary>
    [NotSerialized]
    public Vector3 appliedDirection = Vector3.UnitX;

    /// <summary>How travellers coming out here are turned.</summary>
    public FlipMode flipMode
    {
        get => _flipMode;
        set => _flipMode = value;
    }

    /// <summary>The charge given to magnetic travellers coming out here.</summary>
    public ForceCharge forceCharge
    {
        get => _forceCharge;
        set => _forceCharge = value;
    }

    /// <summary>Factor on the speed of travellers coming out here.</summary>
    public float speedScale
    {
        get => _speedScale;
        set => _speedScale = value;
    }

    /// <summary>The outward direction of this opening in its own space; for authoring only.</summary>
    public Vector3 exitDirection
    {
        get => _exitDirection;
        set => _exitDirection = value;
    }

    /// <summary>The exit rules applied to objects entering here.</summary>
    public List<ExitPolicy> exitPolicies
    {
        get => _exitPolicies;
        set => _exitPolicies = value;
    }

    protected override void OnWake()
    {
        foreach (var policy in _exitPolicies ?? [])
        {
            if (policy is null)
            {
                continue;
            }

            policy.Resolve(this);
            if (!policy.exit.Exists())
            {
                World.Log.Warning("Tunnel '" + Entity.Path + "' has an exit policy for '" + policy.triggingType + "' without an exit", Entity);
            }
        }
    }

    protected override void OnStep()
    {
        var rotation = Entity.Rotation;
        if (rotation != appliedRotation)
        {
            appliedRotation = rotation;
            appliedDirection = Vector3.Transform(_exitDirection, rotation);
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.Receiver.Entity != Entity || _exitPolicies is null)
        {
            return;
        }

        // An object matching several rules goes once, by the last rule it matches.
        var traveller = report.OtherEntity;
        Tunnel? exit = null;
        for (var i = 0; i < _exitPolicies.Count; i++)
        {
            if (_exitPolicies[i] is { } policy && policy.exit.Exists() && Carries(traveller, policy.Resolve(this)))
            {
                exit = policy.exit;
            }
        }

        if (exit is not null)
        {
            Send(traveller, exit);
        }
    }

    private static bool Carries(Entity traveller, System.Type? type)
    {
        if (type is null)
        {
            return false;
        }

        var components = traveller.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].GetType() == type)
            {
                return true;
            }
        }

        return false;
    }

    private void Send(Entity traveller, Tunnel exit)
    {
        traveller.Position = exit.Entity.Position;
        TunnelPassage.Flip(traveller, exit.flipMode);
        if (traveller.Get<PhysicsBody>() is { } body)
        {
            TunnelPassage.Redirect(body, Entity.Rotation, exit.Entity.Rotation, exit.speedScale);
        }

        if (traveller.Get<Attractor>() is { } attractor && exit.forceCharge != ForceCharge.Ignore)
        {
            attractor.SetCharge((Charge)(int)exit.forceCharge);
        }
    }
}
