using System;
using System.Collections.Generic;

namespace Brassholm.Engine;

/// <summary>Builds a scene in code: its root (named as the scene) and everything below it.</summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(Entity root, SceneInstance scene)
    {
        Root = new EntityBuilder(root);
        Scene = scene;
    }

    /// <summary>The scene's root object.</summary>
    public EntityBuilder Root { get; }

    /// <summary>The scene being built.</summary>
    public SceneInstance Scene { get; }

    /// <summary>Adds another root to the scene (most scenes have only the one named as the scene).</summary>
    public EntityBuilder AddRoot(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var root = Root.Entity.World.CreateDetached(name, null, Scene);
        ExtraRoots.Add(root);
        return new EntityBuilder(root);
    }

    internal List<Entity> ExtraRoots { get; } = [];
}
