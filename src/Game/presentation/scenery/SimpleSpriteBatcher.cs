using System;
using System.Collections.Generic;
using Brassholm.Autotiling;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Presentation;

/// <summary>How a bake colours the combined mesh.</summary>
public enum SpriteBatcherColorMode
{
    /// <summary>The children's own vertex colours.</summary>
    Standard = 0,

    /// <summary>One tint for the whole batch.</summary>
    SingleTintColor = 1,

    /// <summary>No vertex colours.</summary>
    None = 2,
}

/// <summary>How a bake packs the children's textures.</summary>
public enum SpriteBatcherPackingMode
{
    /// <summary>With a padding around each texture.</summary>
    Padded = 0,

    /// <summary>Edge to edge.</summary>
    Simple = 1,
}

/// <summary>The texture edges a bake filters, as bit flags.</summary>
[System.Flags]
public enum SpriteBatcherFilterEdge
{
    /// <summary>The top edge.</summary>
    Top = 1,

    /// <summary>The left edge.</summary>
    Left = 2,

    /// <summary>The right edge.</summary>
    Right = 4,

    /// <summary>The bottom edge.</summary>
    Bottom = 8,
}

/// <summary>How a bake builds the batch's meshes.</summary>
public enum SpriteBatcherMeshMode
{
    /// <summary>One batch that keeps tiling textures working.</summary>
    BatchWithTilingSupport = 0,

    /// <summary>A copy per mesh.</summary>
    OneClonePerMesh = 1,

    /// <summary>One batch under a single material.</summary>
    BatchWithSingleMaterial = 2,
}

/// <summary>Whether and how an object may go into a batch.</summary>
public enum SimpleChildBatchType
{
    /// <summary>It stays out of the batch.</summary>
    Invalid = 0,

    /// <summary>It goes into the main mesh.</summary>
    Main = 1,

    /// <summary>It goes into a sub-mesh.</summary>
    SubMesh = 2,
}

/// <summary>
/// What the authoring tools' sprite bake left on a batcher object: its settings and the children it took in, each
/// with the enabled state its renderer gets back when the bake is undone. The game draws the baked mesh and never
/// calls these operations.
/// </summary>
public sealed class SimpleSpriteBatcher : Behavior
{
    /// <summary>The children of the bake with their renderers' states to restore, in bake order.</summary>
    public List<SimpleSpriteBatcherChild> children = [];

    /// <summary>The bake merges sub-meshes.</summary>
    public bool combineSubMeshes = true;

    /// <summary>A baked batch exists on the object.</summary>
    public bool hasCompiled;

    /// <summary>How the bake colours the batch.</summary>
    public SpriteBatcherColorMode colorMode;

    /// <summary>How the bake packs textures.</summary>
    public SpriteBatcherPackingMode packingMode;

    /// <summary>The edges the bake filters; all four by default.</summary>
    public SpriteBatcherFilterEdge filterEdge = SpriteBatcherFilterEdge.Top | SpriteBatcherFilterEdge.Left | SpriteBatcherFilterEdge.Right | SpriteBatcherFilterEdge.Bottom;

    /// <summary>How the bake builds its meshes.</summary>
    public SpriteBatcherMeshMode meshMode;

    /// <summary>Records the children of a bake, pair by pair up to the shorter list; missing objects are skipped.</summary>
    public void StoreThese(IReadOnlyList<Entity?> objects, IReadOnlyList<bool> enabledStates)
    {
        children ??= [];
        children.Clear();
        var count = Math.Min(objects.Count, enabledStates.Count);
        for (var i = 0; i < count; i++)
        {
            if (objects[i] is { IsAlive: true } child)
            {
                children.Add(new SimpleSpriteBatcherChild(child, enabledStates[i]));
            }
        }
    }

    /// <summary>
    /// Gives every child its renderer state back, one per step, yielding the share done before each; after the last it
    /// removes the batch's own mesh renderer at once and marks the batcher restored.
    /// </summary>
    public IEnumerable<float> RestoreChildren()
    {
        var records = children ?? [];
        for (var i = 0; i < records.Count; i++)
        {
            yield return i / (float)records.Count;
            var record = records[i];
            if (record is not null && record.Apply(this))
            {
                record.obj!.Get<MaterialDecoupler>()?.Restore();
                record.obj!.Get<MeshDecoupler>()?.Restore();
            }
        }

        if (Entity.Get<MeshDrawable>() is { } batch)
        {
            batch.DestroyImmediate();
        }

        hasCompiled = false;
    }

    /// <summary>Restores every child at once.</summary>
    public void RestoreEnDisRenderers()
    {
        foreach (var _ in RestoreChildren())
        {
        }
    }

    /// <summary>True when the object could go into the main mesh, whatever its shader; every call is logged.</summary>
    public static bool HasValidMaterial(Entity obj, bool allowAutotiles)
    {
        obj.World.Log.Info("HasValidMaterial", obj);
        return SimpleSpriteBatcherObjectChecker.GetChildBatchType(SimpleSpriteBatcherObjectChecker.MainShader, obj, false, allowAutotiles) == SimpleChildBatchType.Main;
    }

    /// <summary>
    /// The shader of the first mesh renderer below the object (its own excepted), in hierarchy order over active
    /// objects, whose object could go into a batch; nothing when none could.
    /// </summary>
    public static string? FirstValidShader(Entity obj, bool allowAutotiles)
    {
        var renderers = new List<MeshDrawable>();
        obj.GetAllInChildren(renderers);
        foreach (var renderer in renderers)
        {
            if (ReferenceEquals(renderer.Entity, obj))
            {
                continue;
            }

            if (HasValidMaterial(renderer.Entity, allowAutotiles))
            {
                return renderer.SharedMaterial?.ShaderName;
            }
        }

        return null;
    }
}

/// <summary>One child of a bake: its object, its mesh renderer and the enabled state the renderer gets back.</summary>
public sealed class SimpleSpriteBatcherChild
{
    /// <summary>The child object.</summary>
    public Entity? obj;

    /// <summary>The enabled state its renderer gets back when the bake is undone.</summary>
    public bool enabled;

    /// <summary>The child's mesh renderer when the record was made.</summary>
    public MeshDrawable? renderer;

    /// <summary>An empty record, as a document starts it.</summary>
    public SimpleSpriteBatcherChild()
    {
    }

    /// <summary>A record of the object with its mesh renderer as it is now.</summary>
    public SimpleSpriteBatcherChild(Entity obj, bool enabled)
    {
        this.obj = obj;
        this.enabled = enabled;
        renderer = obj.Get<MeshDrawable>();
    }

    /// <summary>Sets the renderer's enabled state to the recorded one.</summary>
    public void Apply() => Apply(null);

    // A child or renderer gone since the bake is reported and skipped, so the rest of the batch is still restored.
    internal bool Apply(Component? batcher)
    {
        if (!obj.Exists() || !renderer.Exists())
        {
            var owner = batcher?.Entity;
            GameLog.Warning(
                "Sprite batch " + (owner?.Path ?? "?") + ": the child " + (obj?.Name ?? "(none)") + (obj.Exists() ? " has lost its mesh renderer" : " no longer exists") + "; it is skipped",
                owner);
            return obj.Exists();
        }

        renderer!.Enabled = enabled;
        return true;
    }
}

/// <summary>Which objects may go into a sprite batch.</summary>
public static class SimpleSpriteBatcherObjectChecker
{
    /// <summary>The shader name of the main material.</summary>
    public const string MainShader = "Standard";

    /// <summary>
    /// <see cref="SimpleChildBatchType.Main"/> for an object with an enabled, textured mesh renderer, no behaviours
    /// (unless it is a tile-built piece and those are allowed), no particles and, when checked, the main shader.
    /// </summary>
    public static SimpleChildBatchType GetChildBatchType(string? mainShader, Entity child, bool checkShader, bool allowAutotiles)
    {
        var renderer = child.Get<MeshDrawable>();
        var material = renderer?.SharedMaterial;
        if (renderer is null || material is null || material.MainTexture is null || !renderer.Enabled || (renderer.SharedMesh is null && !renderer.HasOwnMesh))
        {
            return SimpleChildBatchType.Invalid;
        }

        if (child.Get<Behavior>() is { } behaviour && !(allowAutotiles && behaviour is Autotile))
        {
            return SimpleChildBatchType.Invalid;
        }

        // Particles are never baked.
        if (child.Get<ParticleSpawner>() is not null)
        {
            return SimpleChildBatchType.Invalid;
        }

        if (checkShader)
        {
            return material.ShaderName == mainShader ? SimpleChildBatchType.Main : SimpleChildBatchType.Invalid;
        }

        return SimpleChildBatchType.Main;
    }
}
