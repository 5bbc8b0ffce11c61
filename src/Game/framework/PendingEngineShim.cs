namespace Brassholm.Engine;

// Stand-in until the engine core is merged; removed then.
public sealed class World
{
    [System.ThreadStatic]
    public static World? Current;

    public Logger Log { get; } = new();
}
