using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// A plank hinged at one end that a scene event raises by a quarter turn along its curve over a fixed time, while its
/// chain winds around the connection point; <see cref="ResetBridge"/> lowers it again.
/// </summary>
public class Drawbridge : Behavior
{
    /// <summary>Degrees of a full lift.</summary>
    public const float LiftDegrees = 90;

    /// <summary>The lift profile: the elapsed fraction of the lift (0 to 1) to the fraction of the quarter turn.</summary>
    public HermiteCurve? rotateCurve;

    /// <summary>Seconds a lift takes.</summary>
    public float lengthInSeconds = 5;

    /// <summary>Degrees per second the chain turns around its connection point while the bridge lifts.</summary>
    public float chainRotationSpeed = 1;

    /// <summary>The chain.</summary>
    public Entity? chainTransform;

    /// <summary>The point the chain follows and turns around.</summary>
    public Entity? chainConnectionPoint;

    /// <summary>Game time at which the lift began.</summary>
    [NotSerialized]
    public double startTime;

    /// <summary>The bridge's own body, taken when the lift starts.</summary>
    [NotSerialized]
    public PhysicsBody? localRigidbody;

    /// <summary>The lift runs.</summary>
    [NotSerialized]
    public bool closeBridge;

    /// <summary>The lift has finished.</summary>
    [NotSerialized]
    public bool bridgeUp;

    /// <summary>The bridge's own transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>The chain's position relative to the connection point.</summary>
    [NotSerialized]
    public Vector3 offset;

    /// <summary>The bridge's rotation when it woke.</summary>
    [NotSerialized]
    public Quaternion originalRotation = Quaternion.Identity;

    /// <summary>The chain's rotation when the bridge woke.</summary>
    [NotSerialized]
    public Quaternion originalChainRotation = Quaternion.Identity;

    /// <summary><see cref="offset"/> when the bridge woke, restored by a reset.</summary>
    [NotSerialized]
    public Vector3 originalOffset;

    /// <summary>Starts raising the bridge unless it is up or rising.</summary>
    public void CloseBridge()
    {
        if (bridgeUp || closeBridge)
        {
            return;
        }

        localRigidbody = Entity.Get<PhysicsBody>();
        startTime = World.Clock.GameTime;
        closeBridge = true;
    }

    /// <summary>Puts a raised or rising bridge and its chain back to their starting pose; false when already down.</summary>
    public bool ResetBridge()
    {
        if (!closeBridge && !bridgeUp)
        {
            return false;
        }

        closeBridge = false;
        bridgeUp = false;
        Entity.Rotation = originalRotation;
        offset = originalOffset;
        if (chainTransform.Exists() && chainConnectionPoint.Exists())
        {
            chainTransform!.Position = chainConnectionPoint!.Position + offset;
            chainTransform.Rotation = originalChainRotation;
        }

        return true;
    }

    protected override void OnWake()
    {
        localTransform = Entity;
        if (chainTransform.Exists() && chainConnectionPoint.Exists())
        {
            offset = chainTransform!.Position - chainConnectionPoint!.Position;
            originalChainRotation = chainTransform.Rotation;
        }

        originalOffset = offset;
        originalRotation = Entity.Rotation;
        if (rotateCurve is null)
        {
            World.Log.Error("Drawbridge " + Entity.Path + " has no rotateCurve; it lifts at an even pace", Entity);
        }
    }

    protected override void OnFixedStep()
    {
        if (!closeBridge)
        {
            return;
        }

        var t = World.Clock.GameTime - startTime;
        if (t < lengthInSeconds)
        {
            var elapsed = t / lengthInSeconds;
            var fraction = rotateCurve?.Evaluate(elapsed) ?? (float)elapsed;
            var degrees = -LiftDegrees * fraction;
            if (localRigidbody.Exists())
            {
                localRigidbody!.MoveAngle(degrees * (MathF.PI / 180f));
            }
            else
            {
                var euler = Entity.EulerAngles;
                Entity.EulerAngles = new Vector3(euler.X, euler.Y, degrees);
            }
        }
        else if (t > lengthInSeconds)
        {
            closeBridge = false;
            bridgeUp = true;
        }
    }

    protected override void OnStep()
    {
        if (!closeBridge || !chainTransform.Exists() || !chainConnectionPoint.Exists())
        {
            return;
        }

        var pivot = chainConnectionPoint!.Position;
        var degrees = chainRotationSpeed * (float)World.Clock.DeltaTime;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
        var chain = chainTransform!;
        chain.Position = pivot + Vector3.Transform(offset, turn);
        chain.RotateAroundWorldZ(degrees);
        offset = chain.Position - pivot;
    }
}

/// <summary>
/// Lowers its drawbridge when the player enters its trigger volume; a real reset (the bridge was up or rising) also
/// signals the push-button receivers on the resetter's own object, in component order.
/// </summary>
public class DrawbridgeResetter : Behavior
{
    /// <summary>The bridge it lowers.</summary>
    public Drawbridge? drawbridge;

    private readonly List<IPBListener> receivers = [];

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<IPlayerPort>() is null || !drawbridge.Exists())
        {
            return;
        }

        if (drawbridge!.ResetBridge())
        {
            // The receivers are those on the object now, in component order.
            receivers.Clear();
            PBPushGuard.Collect(Entity, receivers, this);
            PBPushGuard.Forward(this, receivers);
        }
    }
}
