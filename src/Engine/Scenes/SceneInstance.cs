namespace Brassholm.Engine;

/// <summary>A loaded scene: a name and the roots that belong to it.</summary>
public sealed class SceneInstance
{
    private readonly World world;

    internal SceneInstance(World world, string name, long handle)
    {
        this.world = world;
        Name = name;
        Handle = handle;
    }

    /// <summary>The scene's name (<c>""</c> for the empty start-up scene).</summary>
    public string Name { get; }

    /// <summary>The content document the scene was read from, as log lines name it; null for a scene built in code.</summary>
    public string? DocumentLabel { get; internal set; }

    /// <summary>A number telling copies of one scene apart.</summary>
    public long Handle { get; }

    /// <summary>Number of roots that belong to the scene.</summary>
    public int RootCount { get; internal set; }

    /// <summary>True while the scene has objects; a scene without objects leaves the list of loaded scenes.</summary>
    public bool IsLoaded => RootCount > 0;

    /// <summary>The root named as the scene, made when it was built (check <c>Exists()</c>: it may be destroyed).</summary>
    public Entity? Root { get; internal set; }

    /// <summary>Appends the scene's roots to <paramref name="results"/>, in root order.</summary>
    public void GetRoots(System.Collections.Generic.List<Entity> results)
    {
        System.ArgumentNullException.ThrowIfNull(results);
        if (Root is null && RootCount == 0)
        {
            return;
        }

        foreach (var root in world.Roots)
        {
            if (root.scene == this)
            {
                results.Add(root);
            }
        }
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
