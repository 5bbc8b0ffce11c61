using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Keeps an object across scene loads; only roots outlive a load, so one placed inside a scene leaves it first.</summary>
internal static class KeptObjects
{
    public static void Keep(Entity entity)
    {
        if (entity.Parent is not null)
        {
            entity.SetParent(null);
        }

        entity.KeepAcrossLoads = true;
    }
}
