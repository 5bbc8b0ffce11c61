using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;

namespace Brassholm.BossesFinal;

/// <summary>
/// The conveyor of magnetic platforms: from the first escalation until the next reset it carries its platforms along,
/// and each that passes the end x restarts at the start x, neutral.
/// </summary>
public class PlatformManager : KingBossElement
{
    /// <summary>Which way the conveyor runs.</summary>
    public enum MoveDirection
    {
        Left = 0,
        Right = 1,
    }

    /// <summary>One platform of the conveyor.</summary>
    public struct Platform
    {
        /// <summary>The platform's body.</summary>
        public PhysicsBody? rigidbody;

        /// <summary>The platform's transform.</summary>
        public Entity? transform;

        /// <summary>The platform's charge.</summary>
        public Attractor? attractor;

        /// <summary>Its world position when the manager woke.</summary>
        public Vector3 startingPosition;
    }

    /// <summary>Platform velocity in units per second.</summary>
    public Vector3 platformMoveSpeed;

    /// <summary>Local x at which a platform wraps.</summary>
    public float platformEndX = 10;

    /// <summary>Local x a wrapped platform restarts at.</summary>
    public float platformStartX;

    /// <summary>Which way the conveyor runs.</summary>
    public MoveDirection moveDirection = MoveDirection.Left;

    /// <summary>The platforms, in conveyor order.</summary>
    public Entity[] standardPlatforms = [];

    /// <summary>One record per standard platform, built at wake-up.</summary>
    [NotSerialized]
    public Platform[] platforms = [];

    /// <summary>The conveyor runs.</summary>
    [NotSerialized]
    public bool movePlatforms;

    /// <inheritdoc />
    public override void ResetFight()
    {
        movePlatforms = false;
        for (var i = 0; i < platforms.Length; i++)
        {
            if (platforms[i].transform.Exists())
            {
                platforms[i].transform!.Position = platforms[i].startingPosition;
            }
        }
    }

    /// <inheritdoc />
    public override void KingEscalateLeft1() => movePlatforms = true;

    /// <inheritdoc />
    public override void KingEscalationReset()
    {
    }

    protected override void OnWake()
    {
        platforms = new Platform[standardPlatforms.Length];
        for (var i = 0; i < standardPlatforms.Length; i++)
        {
            var platform = standardPlatforms[i];
            if (!platform.Exists())
            {
                World.Log.Error("One of the platforms lack a critical component: " + Entity.Path + " lists a missing platform at " + i, Entity);
                continue;
            }

            platforms[i] = new Platform
            {
                startingPosition = platform.Position,
                rigidbody = platform.Get<PhysicsBody>(),
                transform = platform,
                attractor = platform.Get<Attractor>(),
            };
            if (platforms[i].rigidbody is null || platforms[i].attractor is null)
            {
                World.Log.Error("One of the platforms lack a critical component: " + platform.Path + " needs a body and an attractor", platform);
            }
        }
    }

    protected override void OnFixedStep()
    {
        if (!movePlatforms)
        {
            return;
        }

        var sign = moveDirection == MoveDirection.Left ? -1f : 1f;
        var move = platformMoveSpeed * (sign * (float)World.Clock.FixedStep);
        for (var i = 0; i < platforms.Length; i++)
        {
            ref var p = ref platforms[i];
            if (!p.rigidbody.Exists() || !p.transform.Exists() || !p.attractor.Exists())
            {
                continue;
            }

            var body = p.rigidbody!;
            var transform = p.transform!;
            var position = transform.Position;
            body.MovePosition(new Vector2(position.X + move.X, position.Y + move.Y));
            var x = transform.LocalPosition.X;
            var wraps = moveDirection == MoveDirection.Left ? x < platformEndX : x > platformEndX;
            if (!wraps)
            {
                continue;
            }

            var local = transform.LocalPosition;
            transform.LocalPosition = new Vector3(platformStartX, local.Y, local.Z);

            // The restart replaces this step's move, which would otherwise carry the platform back.
            var restart = transform.Position;
            body.MovePosition(new Vector2(restart.X, restart.Y));
            p.attractor!.SetCharge(Charge.Neutral);
        }
    }
}
