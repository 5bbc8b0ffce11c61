using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>
/// What a split of sprite batches recorded: the batcher objects it was given and the former parents of the children
/// it moved, so that the split can be undone. Only the authoring tools call it.
/// </summary>
public sealed class SimpleBatcherSplitter : Behavior
{
    /// <summary>Each moved child with the parent it had.</summary>
    public List<OldChildPosition> childPositions = [];

    /// <summary>The batcher objects of the split.</summary>
    public List<Entity> batchers = [];

    /// <summary>Records each child with its parent as it is now, in array order.</summary>
    public void StoreChildren(Entity[] children)
    {
        childPositions = new List<OldChildPosition>(children.Length);
        foreach (var child in children)
        {
            if (child.Exists())
            {
                childPositions.Add(new OldChildPosition(child, child.Parent));
            }
        }
    }

    /// <summary>Records the objects of the batchers, in array order.</summary>
    public void StoreBatchers(SimpleSpriteBatcher[] batcherComponents)
    {
        batchers = new List<Entity>(batcherComponents.Length);
        foreach (var batcher in batcherComponents)
        {
            if (batcher.Exists())
            {
                batchers.Add(batcher.Entity);
            }
        }
    }

    /// <summary>Undo is the authoring tool's own; the game has nothing to record.</summary>
    public void RegisterUndo()
    {
    }

    /// <summary>
    /// Restores every batcher's children, puts every moved child back under its old parent and destroys the batcher
    /// objects at once. Records whose objects are gone are reported and skipped.
    /// </summary>
    public void RestoreAll()
    {
        foreach (var batcher in batchers)
        {
            if (batcher.Exists() && batcher.Get<SimpleSpriteBatcher>() is { } component)
            {
                component.RestoreEnDisRenderers();
            }
            else
            {
                Skip(batcher.Exists() ? "the batcher " + batcher.Name + " has no sprite batcher" : "a batcher object no longer exists");
            }
        }

        foreach (var position in childPositions)
        {
            if (position is { child: { IsAlive: true } })
            {
                position.Restore();
            }
            else
            {
                Skip("a moved child no longer exists");
            }
        }

        foreach (var batcher in batchers)
        {
            if (batcher.Exists())
            {
                batcher.DestroyImmediate();
            }
        }
    }

    private void Skip(string what) => World.Log.Warning("Batch splitter " + Entity.Path + ": " + what + "; it is skipped", Entity);
}

/// <summary>Marks a child whose materials a bake decoupled from the shared assets; the game only carries its data.</summary>
public sealed class MaterialDecoupler : Behavior
{
    /// <summary>The decoupling is complete.</summary>
    public bool ready;

    /// <summary>Asset identifiers of the materials.</summary>
    public string[] materialGUIDs = [];

    /// <summary>Nothing to do in the game.</summary>
    public void Initiate()
    {
    }

    /// <summary>Nothing to do in the game.</summary>
    public void Restore()
    {
    }
}

/// <summary>Marks a child whose mesh a bake decoupled from the shared assets; the game only carries its data.</summary>
public sealed class MeshDecoupler : Behavior
{
    /// <summary>The decoupling is complete.</summary>
    public bool ready;

    /// <summary>Asset identifier of the mesh.</summary>
    public string meshGUID = string.Empty;

    /// <summary>The mesh's index within a multi-mesh asset; −1 for none.</summary>
    public int subIndex = -1;

    /// <summary>The objects of each multi-mesh asset, by identifier.</summary>
    public Dictionary<string, Entity[]> _multiMeshReference = [];

    /// <summary>Nothing to do in the game.</summary>
    public void Restore()
    {
    }

    /// <summary>The game knows no mesh assets by identifier: always −1.</summary>
    public int indexOfMesh(Mesh? mesh, string assetPath, string identifier) => -1;

    /// <summary>The game knows no mesh assets by identifier: always nothing.</summary>
    public Mesh? subMesh(string identifier, int index) => null;
}

/// <summary>An empty marker the authoring tools leave on archived splits.</summary>
public sealed class SimpleBatcherSplitterArchive : Behavior
{
}
