using System;

namespace Brassholm.Bench;

/// <summary>
/// Pairs a row with a row of another category of its class: the interleaved runner also reports, round by round, this
/// row's ratio to its floor divided by the other's ratio to its own, so that two growths are compared in one process.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class BesideAttribute(string other) : Attribute
{
    public string Other { get; } = other;
}
