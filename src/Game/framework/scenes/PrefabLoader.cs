using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Replaces itself, when it starts, by a root copy of a template at its own world pose.</summary>
public sealed class PrefabLoader : Behavior
{
    /// <summary>The template copied.</summary>
    public Entity? prefab;

    protected override void OnStart()
    {
        if (prefab.Exists())
        {
            World.Instantiate(prefab!, Entity.Position, Entity.Rotation);
        }
        else
        {
            World.Log.Warning("PrefabLoader has no template to create", Entity);
        }

        Entity.Destroy();
    }
}
