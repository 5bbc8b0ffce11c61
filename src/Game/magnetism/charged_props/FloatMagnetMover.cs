using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// A floating platform that shuttles between a left and a right target, turning its cogs as it goes. It first holds
/// at its nearer end; each <see cref="Move"/> sends it to the other.
/// </summary>
public class FloatMagnetMover : Behavior, ISceneBehaviour
{
    /// <summary>Distance to the target within which the mover holds.</summary>
    public const float ArriveDistance = 0.3f;

    /// <summary>The platform's magnets; kept for scene data.</summary>
    public Attractor[] magnetControllers = [];

    /// <summary>The left end.</summary>
    public Entity? leftTarget;

    /// <summary>The right end.</summary>
    public Entity? rightTarget;

    /// <summary>The end it moves to.</summary>
    [NotSerialized]
    public Entity? currentTarget;

    /// <summary>Its direction.</summary>
    public bool goingRight = true;

    /// <summary>Holds the mover for the current frame only; cleared at the end of every frame step.</summary>
    [NotSerialized]
    public bool paused;

    /// <summary>Units per frame at 60 frames per second.</summary>
    public float moveSpeed = 0.7f;

    /// <summary>The cogs it turns.</summary>
    public RotatedCog[] cogs = [];

    /// <summary>Its x in the last frame.</summary>
    [NotSerialized]
    public float oldXPos;

    /// <summary>Its x at wake-up, restored when the scene is left.</summary>
    [NotSerialized]
    public float originalXPos;

    /// <summary>Own transform.</summary>
    [NotSerialized]
    public Entity? localTrans;

    /// <summary>It started at its left end.</summary>
    [NotSerialized]
    public bool startsLeft;

    /// <summary>Reverses the direction and targets the other end.</summary>
    public void Move()
    {
        goingRight = !goingRight;
        UpdateTarget();
    }

    /// <summary>Targets the end of the current direction.</summary>
    public void UpdateTarget() => currentTarget = goingRight ? rightTarget : leftTarget;

    /// <summary>Does nothing.</summary>
    public void OnSceneInit()
    {
    }

    /// <summary>Does nothing.</summary>
    public void OnSceneEnter()
    {
    }

    /// <summary>Back at its starting x, targeting its starting end.</summary>
    public void OnSceneExit()
    {
        var p = Entity.Position;
        Entity.Position = new Vector3(originalXPos, p.Y, p.Z);

        // The jump back is no motion: the cogs stay as they are.
        oldXPos = originalXPos;
        goingRight = !startsLeft;
        UpdateTarget();
    }

    protected override void OnWake()
    {
        paused = false;
        localTrans = Entity;
        oldXPos = originalXPos = Entity.Position.X;
        if (!leftTarget.Exists() || !rightTarget.Exists())
        {
            World.Log.Warning("FloatMagnetMover '" + Entity.Path + "' needs a left and a right target; it stays where it is", Entity);
        }

        var position = Entity.Position;
        var left = leftTarget.Exists() ? Vector3.Distance(position, leftTarget!.Position) : float.PositiveInfinity;
        var right = rightTarget.Exists() ? Vector3.Distance(position, rightTarget!.Position) : float.PositiveInfinity;
        if (left > right)
        {
            goingRight = true;
        }
        else
        {
            startsLeft = true;
            goingRight = false;
        }

        UpdateTarget();
    }

    protected override void OnStep()
    {
        if (!paused && currentTarget.Exists())
        {
            var position = localTrans!.Position;
            var target = currentTarget!.Position;
            var distance = Vector3.Distance(position, target);
            if (distance > ArriveDistance)
            {
                var step = moveSpeed * (float)World.Clock.DeltaTime * 60f;
                localTrans.Position = step >= distance ? target : position + ((target - position) * (step / distance));
            }

            var x = localTrans.Position.X;
            CogRotater.Turn(cogs, x - oldXPos);
            oldXPos = x;
        }

        paused = false;
    }
}
