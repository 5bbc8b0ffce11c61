using Brassholm.Engine;

namespace Brassholm.BossesFinal;

/// <summary>Marks the object of the scene "FakeOrbTower" that a <see cref="FakeTowerLoader"/> moves into its host scene.</summary>
public class FakeOrbTower : Component
{
    /// <summary>The object of the tower that woke last, until that object is destroyed.</summary>
    public static Entity? instance
    {
        get
        {
            var held = WorldSlot<Holder>.Value.instance;
            return held.Exists() ? held : null;
        }
    }

    protected override void OnWake() => WorldSlot<Holder>.Value.instance = Entity;

    protected override void OnDestroy()
    {
        var holder = WorldSlot<Holder>.Value;
        if (ReferenceEquals(holder.instance, Entity))
        {
            holder.instance = null;
        }
    }

    private sealed class Holder
    {
        public Entity? instance;
    }
}
