using Brassholm.Engine;

namespace Brassholm.Creatures;

/// <summary>A trigger volume that makes every walker entering it go one way.</summary>
public class MonsterForceDirectionTrigger : Behavior
{
    /// <summary>The way walkers are sent.</summary>
    public MonsterDirection direction;

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<Monster>() is { } walker)
        {
            walker.ForceDirection(direction);
        }
    }
}
