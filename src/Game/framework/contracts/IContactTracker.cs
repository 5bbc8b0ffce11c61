using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// A body that sorts the objects touching it by direction (the player's contact tracker), as a surface or key that stops
/// counting as touching without its contact ending sees it.
/// </summary>
public interface IContactTracker
{
    /// <summary>The body's object.</summary>
    Entity Entity { get; }

    /// <summary>The body still exists.</summary>
    bool IsAlive { get; }

    /// <summary>Treats <paramref name="o"/> as if its contact had ended.</summary>
    void OnCollisionDisable(Entity o);
}
