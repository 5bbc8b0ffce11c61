using Brassholm.Players;

namespace Brassholm.Creatures;

/// <summary>What a chasing beast is set on doing.</summary>
public enum PredatorIntent
{
    /// <summary>Standing as placed.</summary>
    Default = 0,

    /// <summary>Standing.</summary>
    Idle = 1,

    /// <summary>Chasing the player.</summary>
    Approach = 2,

    /// <summary>Walking about.</summary>
    Walk = 3,
}

/// <summary>A way along x.</summary>
public enum WalkDirection
{
    /// <summary>Towards −x.</summary>
    Left = 0,

    /// <summary>Towards +x.</summary>
    Right = 1,
}

/// <summary>What the beast's parts call on it.</summary>
public interface IPredator
{
    /// <summary>The grab hand found a ledge.</summary>
    void ledgeLand(Ledge ledge);

    /// <summary>The attack clip's event: the eating attack ends and the player dies.</summary>
    void endAttack();

    /// <summary>The launch clip's event: the jump impulse.</summary>
    void endLaunch();

    /// <summary>The extraordinary standing animation ended.</summary>
    void endExtraordinaryAnimation();

    /// <summary>The give-up clip's sound event.</summary>
    void giveUpSound();

    /// <summary>The give-up clip ended.</summary>
    void endGiveUp();

    /// <summary>A footstep of a walking or running clip.</summary>
    void footstepSound();
}

/// <summary>A part of a beast, connected to it at its wake-up.</summary>
public interface IPredatorPart
{
    /// <summary>The beast the part belongs to.</summary>
    IPredator? predator { get; set; }
}

/// <summary>One gait: the largest driving force and the momentum it drives towards.</summary>
public sealed class PredatorEngine
{
    /// <summary>The largest horizontal driving force.</summary>
    public float maxForce;

    /// <summary>The horizontal momentum the gait drives towards.</summary>
    public float maxMomentum;

    /// <summary>A gait of that force and momentum.</summary>
    public static PredatorEngine Of(float force, float momentum) => new() { maxForce = force, maxMomentum = momentum };
}
