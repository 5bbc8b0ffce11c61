using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Creatures;

/// <summary>A level volume that makes chasing or roaming beasts jump while they cross it in a chosen direction.</summary>
public class JumpTrigger : Behavior
{
    /// <summary>Seconds between two renewals of the beasts' jump requests.</summary>
    public const float CheckInterval = 0.1f;

    /// <summary>Which entries count.</summary>
    public JumpWhenComingFrom jumpWhenComingFrom;

    /// <summary>Beasts inside, in entry order.</summary>
    [NotSerialized]
    public List<Predator> predators = [];

    /// <summary>The check runs.</summary>
    [NotSerialized]
    public bool runningPredatorsCheck;

    /// <summary>Scratch for a beast's outline in the trigger's space.</summary>
    [NotSerialized]
    public Vector2[] o_vertices = new Vector2[4];

    private readonly List<Predator> leaving = [];
    private Vector2[]? areaVertices;

    /// <summary>From which side an entry counts.</summary>
    public enum JumpWhenComingFrom
    {
        /// <summary>Entries from the left.</summary>
        Left = 0,

        /// <summary>Entries from the right.</summary>
        Right = 1,

        /// <summary>Every entry.</summary>
        BothDirections = 2,
    }

    /// <summary>The trigger's box outline in its own space.</summary>
    public Vector2[] localAreaVertices => areaVertices ??= MathOfPlanes.GetVertsFromBox(this);

    protected override void OnTriggerEnter(TriggerReport report)
    {
        var other = report.OtherBodyEntity ?? report.OtherEntity;
        var x = report.OtherEntity.Position.X;
        var here = Entity.Position.X;
        if ((jumpWhenComingFrom == JumpWhenComingFrom.Left && !(x < here)) || (jumpWhenComingFrom == JumpWhenComingFrom.Right && !(x > here)))
        {
            return;
        }

        if (other.Get<Predator>() is { } beast && !predators.Contains(beast))
        {
            predators.Add(beast);
            if (!runningPredatorsCheck)
            {
                StartRoutine(CheckSoldiers(), nameof(CheckSoldiers));
            }
        }
    }

    private IEnumerator<Wait> CheckSoldiers()
    {
        runningPredatorsCheck = true;
        while (runningPredatorsCheck)
        {
            leaving.Clear();
            for (var i = 0; i < predators.Count; i++)
            {
                var beast = predators[i];
                if (!beast.Exists())
                {
                    leaving.Add(beast);
                    continue;
                }

                OtherToLocal.Transformed4(beast.Entity.LocalToWorld, Entity.WorldToLocal, beast.verts, o_vertices);
                if (MathOfIntersection.HasIntersection(localAreaVertices, o_vertices))
                {
                    beast.Jump();
                }
                else
                {
                    beast.NoJump();
                    leaving.Add(beast);
                }
            }

            for (var i = 0; i < leaving.Count; i++)
            {
                predators.Remove(leaving[i]);
            }

            runningPredatorsCheck = predators.Count > 0;
            if (runningPredatorsCheck)
            {
                yield return Wait.Seconds(CheckInterval);
            }
        }
    }
}
