namespace Brassholm.Game.Tests.ArchitectureCases;

/// <summary>The composition root of the cases, which may name every folder.</summary>
public static class Composition
{
    public static Upper.Widget Make() => new();
}
