using System;

namespace Brassholm.Game.Tests.ArchitectureCases.Upper;

public sealed class Widget;

public abstract class Shape;

public interface IShape;

[AttributeUsage(AttributeTargets.Class)]
public sealed class MarkAttribute : Attribute;

public sealed class FailureException : Exception;

public static class Tool
{
    public static int Count => 1;
}

/// <summary>Names a lower type, as an upper folder may.</summary>
public sealed class UsesLower
{
    public Lower.Clean? clean;
}
