using System;

namespace Brassholm.Engine;

/// <summary>
/// Marks a per-step hook (or a local function it calls) whose allocation is deliberate, so that the allocation
/// check stays quiet for it; the reason says why the cost is acceptable.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false, AllowMultiple = false)]
public sealed class AllowAllocationAttribute(string reason) : Attribute
{
    /// <summary>Why the allocation is acceptable here.</summary>
    public string Reason { get; } = reason;
}
