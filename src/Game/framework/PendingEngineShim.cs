namespace Brassholm.Engine;

// Stand-ins until the engine core is merged; removed then.
public sealed class World
{
    [System.ThreadStatic]
    public static World? Current;

    public Logger Log { get; } = new();

    public ResourceCache Resources { get; } = new();
}

public abstract class DataAsset
{
}

public sealed class ResourceCache
{
    public T? Load<T>(string path)
        where T : class => path.Length < 0 ? null : null;
}
