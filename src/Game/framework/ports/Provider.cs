namespace Brassholm.Framework;

/// <summary>
/// A service a higher subsystem provides to a lower one that cannot name it: registered once at start-up by the
/// provider's <c>Register</c> (the composition root <c>GameModules</c> documents each) and only read afterwards, so one
/// serves every world.
/// </summary>
public sealed class Provider<T>
    where T : class
{
    /// <summary>The registered service, or nothing.</summary>
    public T? Service { get; private set; }

    /// <summary>Makes <paramref name="service"/> the one registered.</summary>
    internal void Register(T service) => Service = service;
}
