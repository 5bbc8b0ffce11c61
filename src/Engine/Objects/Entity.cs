namespace Brassholm.Engine;

/// <summary>An object of the world: a named node with a transform, children and components.</summary>
public sealed partial class Entity
{
    /// <summary>The path from the root, such as <c>/101Home/Lever/Handle</c>.</summary>
    public string Path => "/";
}
