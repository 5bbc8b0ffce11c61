namespace Brassholm.Creatures;

/// <summary>The walker clips and the volt walker's own.</summary>
public class VoltWalkerAnimations : MonsterAnimations
{
    /// <summary>Handing out a charge; its end calls <see cref="VoltWalker.EndDeliver"/>.</summary>
    public static readonly MonsterAnimation deliver = new("deliver");

    /// <summary>Dying.</summary>
    public static readonly MonsterAnimation die = new("die");

    /// <summary>Tables are read through their static members only.</summary>
    protected VoltWalkerAnimations()
    {
    }
}
