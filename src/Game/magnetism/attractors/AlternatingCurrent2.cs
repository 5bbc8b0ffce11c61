using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// A slider that travels two units sideways for each turn of a wheel, counting the wheel's whole turns within
/// 15 backwards and 14 forwards.
/// </summary>
public class AlternatingCurrent2 : SceneBehaviour
{
    /// <summary>Most forward turns counted.</summary>
    public const int MaxRevolutions = 14;

    /// <summary>Most backward turns counted.</summary>
    public const int MinRevolutions = -15;

    /// <summary>The wheel.</summary>
    public Entity? target;

    /// <summary>Own rigid body.</summary>
    [NotSerialized]
    public PhysicsBody? localBody;

    /// <summary>Own transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>Own x at wake-up.</summary>
    [NotSerialized]
    public float localXOffset;

    /// <summary>−1 in the lower quarter of the wheel's turn, 1 in the upper quarter, 0 between.</summary>
    [NotSerialized]
    public int revolutionCarry;

    /// <summary>Whole turns of the wheel counted.</summary>
    [NotSerialized]
    public int revolutions;

    /// <summary>Not read.</summary>
    [NotSerialized]
    public float printTime;

    /// <summary>Forgets the counted turns; stays enabled.</summary>
    public override void OnSceneExit() => revolutions = 0;

    protected override void OnWake()
    {
        localBody = Entity.Get<PhysicsBody>();
        localTransform = Entity;
        localXOffset = Entity.Position.X;
        if (localBody is null || !target.Exists())
        {
            World.Log.Warning("AlternatingCurrent2 '" + Entity.Path + "' needs a rigid body and a wheel target; it does not move", Entity);
        }
    }

    protected override void OnStep()
    {
        if (!localBody.Exists() || !target.Exists())
        {
            return;
        }

        var z = target!.LocalEulerAngles.Z;
        Cog.CountRevolutions(z, ref revolutionCarry, ref revolutions);
        revolutions = revolutions < MinRevolutions ? MinRevolutions : revolutions > MaxRevolutions ? MaxRevolutions : revolutions;
        var p = localTransform!.Position;
        localBody!.MovePosition(new Vector2(localXOffset + (((z / 360f) + revolutions) * 2f), p.Y));
    }
}
