namespace Brassholm.Creatures;

/// <summary>What a small walker is doing.</summary>
public enum CharacterState
{
    /// <summary>Standing; the only state from which walking starts.</summary>
    Idle = 0,

    /// <summary>Pushing itself forward every physics step.</summary>
    Walking = 1,

    /// <summary>Playing the turn, which ends through <see cref="Monster.EndTurn"/>.</summary>
    Turning = 2,

    /// <summary>Folded up after losing the ground.</summary>
    Airborne = 3,

    /// <summary>Unfolding after resting on the ground.</summary>
    Unfolding = 4,

    /// <summary>Handing out a charge (volt walker).</summary>
    Delivering = 5,

    /// <summary>Dying (volt walker).</summary>
    Dying = 6,

    /// <summary>Squeezed flat under a ceiling.</summary>
    Clamped = 7,
}

/// <summary>Which way a walker goes.</summary>
public enum MonsterDirection
{
    /// <summary>Towards +x.</summary>
    Right = 0,

    /// <summary>Towards −x.</summary>
    Left = 1,
}
