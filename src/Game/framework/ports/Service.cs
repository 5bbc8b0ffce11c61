namespace Brassholm.Framework;

/// <summary>
/// A port with one implementation for every world: a face over state each world keeps for itself (the chosen
/// language, the tutorial popups, the menus' opening screen), where no live instance could fill a
/// <see cref="Port{T}"/> because the state is made on first use or needs no object at all. The implementer's module
/// provides it once at start-up, as it fills the pass tables, and it is only read afterwards.
/// </summary>
public static class Service<T>
    where T : class
{
    private static readonly Provider<T> Provided = new();

    /// <summary>The implementation, or nothing before its module registered it.</summary>
    public static T? Instance => Provided.Service;

    /// <summary>Makes <paramref name="implementation"/> the implementation for every world.</summary>
    internal static void Provide(T implementation) => Provided.Register(implementation);
}
