namespace Brassholm.Framework;

/// <summary>Told by an animation area about the phases of its animation.</summary>
public interface IAnimationAreaListener
{
    /// <summary>The animation starts from its beginning.</summary>
    void StartAnimation();

    /// <summary>The animation plays forward.</summary>
    void ForwardAnimation();

    /// <summary>The animation plays backward.</summary>
    void BackwardAnimation();

    /// <summary>The animation reached its end playing forward.</summary>
    void EndAnimation();

    /// <summary>The animation reached its beginning playing backward.</summary>
    void EndBackwardAnimation();
}
