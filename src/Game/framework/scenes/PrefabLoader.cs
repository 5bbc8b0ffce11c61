using System.Collections.Generic;
using System.Runtime.CompilerServices;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// Replaces itself, when it starts, by a root copy of a template at its own world pose. A template copied inside a
/// copy of itself, directly or through other templates, is refused: each copy would make the next one for ever. A
/// template holding a one-of-a-kind component whose live instance exists is not copied: a scene that brings its own
/// player or camera when played on its own brings none into a game that has them.
/// </summary>
public sealed class PrefabLoader : Behavior
{
    /// <summary>The template copied.</summary>
    public Entity? prefab;

    private static Copies Made => WorldSlot<Copies>.Value;

    protected override void OnStart()
    {
        if (prefab.Exists())
        {
            // A template naming itself points, in its copy, at the copy: that counts as the template.
            var source = Made.chains.TryGetValue(prefab!, out var made) ? made.Template : prefab!;
            var outer = ChainAround(Entity);
            if (LiveOneOfAKind(prefab!) is { } live)
            {
                World.Log.Info("PrefabLoader made no copy of " + prefab!.Name + ": its " + live.GetType().Name + " is already live", Entity);
            }
            else if (outer?.Holds(source) == true || IsAncestorOf(prefab!, Entity))
            {
                var chain = new Chain(source, outer).Names();
                World.Log.ErrorOnce("prefab-loop:" + chain, "PrefabLoader refused to copy the template " + source.Name + " inside a copy of itself (" + chain + ")", Entity);
            }
            else if (World.Instantiate(prefab!, Entity.Position, Entity.Rotation) is { } copy)
            {
                Made.chains.AddOrUpdate(copy, new Chain(prefab!, outer));
            }
        }
        else
        {
            World.Log.Warning("PrefabLoader has no template to create", Entity);
        }

        Entity.Destroy();
    }

    private static IOneLiveInstance? LiveOneOfAKind(Entity template)
    {
        var kinds = Made.scratch;
        template.GetAllInChildren(kinds, includeInactive: true);
        IOneLiveInstance? live = null;
        foreach (var kind in kinds)
        {
            if (kind.AnotherIsLive)
            {
                live = kind;
                break;
            }
        }

        kinds.Clear();
        return live;
    }

    private static bool IsAncestorOf(Entity candidate, Entity entity)
    {
        for (var e = entity; e is not null; e = e.Parent)
        {
            if (ReferenceEquals(e, candidate))
            {
                return true;
            }
        }

        return false;
    }

    // The templates whose copies hold this object, innermost first.
    private static Chain? ChainAround(Entity entity)
    {
        for (var e = entity; e is not null; e = e.Parent)
        {
            if (Made.chains.TryGetValue(e, out var chain))
            {
                return chain;
            }
        }

        return null;
    }

    private sealed record Chain(Entity Template, Chain? Outer)
    {
        public bool Holds(Entity template)
        {
            for (var c = this; c is not null; c = c.Outer)
            {
                if (ReferenceEquals(c.Template, template))
                {
                    return true;
                }
            }

            return false;
        }

        // Outermost first, as the copies were made.
        public string Names() => Outer is null ? Template.Name : Outer.Names() + " → " + Template.Name;
    }

    // The copies this world's loaders made, each with the chain of templates it came from; dropped with the copy.
    private sealed class Copies
    {
        public readonly ConditionalWeakTable<Entity, Chain> chains = [];

        public readonly List<IOneLiveInstance> scratch = [];
    }
}
