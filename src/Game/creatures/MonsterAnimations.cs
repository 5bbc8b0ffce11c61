namespace Brassholm.Creatures;

/// <summary>One walker clip, by name, with the names of its charge versions made once.</summary>
public sealed class MonsterAnimation(string name)
{
    /// <summary>The clip's name.</summary>
    public string name { get; } = name;

    /// <summary>The clip of the positive look.</summary>
    public string positiveName { get; } = name + "_positive";

    /// <summary>The clip of the negative look.</summary>
    public string negativeName { get; } = name + "_negative";

    /// <summary>The clip of the neutral look.</summary>
    public string neutralName { get; } = name + "_neutral";

    /// <inheritdoc/>
    public override string ToString() => name;
}

/// <summary>The clips every small walker has.</summary>
public class MonsterAnimations
{
    /// <summary>Turning round; its end calls <see cref="Monster.EndTurn"/>.</summary>
    public static readonly MonsterAnimation turn = new("turn");

    /// <summary>Walking; its footsteps call <c>stepSound</c>.</summary>
    public static readonly MonsterAnimation walk = new("walk");

    /// <summary>Squeezed flat.</summary>
    public static readonly MonsterAnimation clamped = new("clamped");

    /// <summary>Unfolding after a fall.</summary>
    public static readonly MonsterAnimation unfold = new("unfold");

    /// <summary>Folding up on losing the ground.</summary>
    public static readonly MonsterAnimation fold = new("fold");

    /// <summary>Tables are read through their static members only.</summary>
    protected MonsterAnimations()
    {
    }
}
