using System;

namespace Brassholm.Engine;

/// <summary>
/// Marks a virtual hook whose body does work its overrides must keep: every override, at any depth, calls the base
/// method, or the build fails.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false, AllowMultiple = false)]
public sealed class MustCallBaseAttribute : Attribute
{
}
