namespace Brassholm.Triggers;

/// <summary>What a barrier gate asks of its barrier.</summary>
public enum BarrierRequirementMode
{
    RequireOpen = 0,
    RequireNotOpen = 1,
}

/// <summary>What a boss gate asks of its boss.</summary>
public enum BossRequirementMode
{
    RequireDefeated = 0,
    RequireAlive = 1,
}

/// <summary>What a gate asks of the finished-game mark.</summary>
public enum GameCompletedRequirementMode
{
    RequireCompleted = 0,
    RequireNotCompleted = 1,
}

/// <summary>What a scroll gate asks of its scroll.</summary>
public enum OrbRequirementMode
{
    RequireTaken = 0,
    RequireNotTaken = 1,
}

/// <summary>What a gate asks of the found scrolls as a whole.</summary>
public enum RequireSpecialEndingMode
{
    RequireSpecialEnding = 0,
    RequireNotSpecialEnding = 1,
}
