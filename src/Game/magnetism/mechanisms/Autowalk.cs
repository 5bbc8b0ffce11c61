using System;
using System.Numerics;
using Brassholm.Autotiling;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>
/// A conveyor belt: two kinematic box pieces that slide along the belt's local x axis every physics step and
/// together always cover its whole width, so that bodies resting on them are carried by contact friction.
/// </summary>
public class Autowalk : Behavior
{
    /// <summary>Name of the pieces <see cref="EnsureBeltPieces"/> builds.</summary>
    public const string BeltPieceName = "BeltPiece";

    /// <summary>Signed belt speed; the surface moves 150 × speed world units per second towards local +x.</summary>
    public float speed = 0.2f;

    /// <summary>Texture frames per second for each unit of speed.</summary>
    public float framesPerSecondPerSpeed = 100f;

    /// <summary>The belt's animated texture; taken from the same object when not set.</summary>
    public AutotileAnimation? tileAnimation;

    /// <summary>The belt's direct children, in child order.</summary>
    [NotSerialized]
    public Entity[] beltTransforms = [];

    /// <summary>The rigid body of each child, same order.</summary>
    [NotSerialized]
    public PhysicsBody?[] beltRigidbodies = [];

    /// <summary>The belt's own transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    // Below this world width a piece's collider is switched off: the physics leaves so thin a box out anyway.
    private const float ThinnestPiece = 1e-3f;

    private Collider?[] beltColliders = [];
    private bool usable;

    /// <summary>
    /// Authoring: replaces every child by the two pieces at centres −0.5 and 0 with x scales 0 and 1, each a kinematic
    /// body without gravity with a unit box collider.
    /// </summary>
    public void EnsureBeltPieces()
    {
        for (var i = Entity.ChildCount - 1; i >= 0; i--)
        {
            Entity.GetChild(i).DestroyImmediate();
        }

        CreatePiece(new Vector3(-0.5f, 0f, 0f), new Vector3(0f, 1f, 1f));
        CreatePiece(Vector3.Zero, Vector3.One);
    }

    protected override void OnWake()
    {
        localTransform = Entity;
        if (!tileAnimation.Exists())
        {
            tileAnimation = Entity.Get<AutotileAnimation>();
            if (tileAnimation is not null)
            {
                tileAnimation.useFramerateOverride = true;
            }
        }

        var count = Entity.ChildCount;
        beltTransforms = new Entity[count];
        beltRigidbodies = new PhysicsBody?[count];
        beltColliders = new Collider?[count];
        for (var i = 0; i < count; i++)
        {
            beltTransforms[i] = Entity.GetChild(i);
            beltRigidbodies[i] = beltTransforms[i].Get<PhysicsBody>();
            beltColliders[i] = beltTransforms[i].Get<Collider>();
        }

        usable = count >= 2 && beltRigidbodies[0] is not null && beltRigidbodies[1] is not null;
        if (!usable)
        {
            World.Log.Warning("Autowalk '" + Entity.Path + "' needs two child pieces with rigid bodies; the belt does not move", Entity);
        }
    }

    protected override void OnFixedStep()
    {
        if (!usable)
        {
            return;
        }

        var d = (float)World.Clock.FixedStep * 150f * speed / localTransform!.LocalScale.X;
        if (float.IsFinite(d))
        {
            MovePiece(0, d);
            MovePiece(1, d);
        }

        if (tileAnimation.Exists())
        {
            var ratio = speed * localTransform.LossyScale.X / tileAnimation!.Entity.LossyScale.X;
            var rate = framesPerSecondPerSpeed * MathF.Abs(ratio);
            tileAnimation._frameDuration = 1f / (rate > 0.01f ? rate : 0.01f);
        }
    }

    // The piece starts the step one step behind its goal and is moved there kinematically, so the engine gives it
    // the belt's velocity for its contacts.
    private void MovePiece(int index, float d)
    {
        var piece = beltTransforms[index];
        var body = beltRigidbodies[index];
        if (!piece.Exists() || !body.Exists())
        {
            return;
        }

        var local = piece.LocalPosition;
        var x = local.X + d;
        x = Wrap(x, speed);
        var scale = piece.LocalScale;
        var width = 2f * MathF.Min(x + 0.5f, 0.5f - x);
        piece.LocalScale = new Vector3(width, scale.Y, scale.Z);
        if (beltColliders[index] is { IsAlive: true } collider)
        {
            collider.Enabled = MathF.Abs(width * localTransform!.LossyScale.X) >= ThinnestPiece;
        }

        piece.LocalPosition = new Vector3(x - d, local.Y, local.Z);
        var goal = localTransform!.TransformPoint(new Vector3(x, 0f, 0f));
        body!.MovePosition(new Vector2(goal.X, goal.Y));
    }

    /// <summary>
    /// Brings a belt-local x back onto the belt: into [−0.5, 0.5) for a speed of 0 or more, into (−0.5, 0.5] for a
    /// negative one, so that a piece leaving one end comes back at the other.
    /// </summary>
    internal static float Wrap(float x, float speed) => speed >= 0f ? x - MathF.Floor(x + 0.5f) : x + MathF.Floor(MathF.Abs(x - 0.5f));

    private void CreatePiece(Vector3 position, Vector3 scale)
    {
        var piece = World.CreateEntity(BeltPieceName, Entity);
        piece.LocalPosition = position;
        piece.LocalScale = scale;
        var body = piece.Add<PhysicsBody>();
        body.Kind = BodyKind.Kinematic;
        body.UseGravity = false;

        // The pieces are undrawn and tile the belt exactly at each step, as their widths change with them.
        body.Interpolate = false;

        // A piece without width starts with its collider off, as the physics step keeps it.
        piece.Add<BoxShape>().Enabled = scale.X > 0f;
    }
}
