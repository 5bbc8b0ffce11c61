namespace Brassholm.Engine;

/// <summary>A loaded scene: a name and the roots that belong to it.</summary>
public sealed class SceneInstance
{
    internal SceneInstance(string name, long handle)
    {
        Name = name;
        Handle = handle;
    }

    /// <summary>The scene's name (<c>""</c> for the empty start-up scene).</summary>
    public string Name { get; }

    /// <summary>A number telling copies of one scene apart.</summary>
    public long Handle { get; }

    /// <summary>Number of roots that belong to the scene.</summary>
    public int RootCount { get; internal set; }

    /// <inheritdoc />
    public override string ToString() => Name;
}
