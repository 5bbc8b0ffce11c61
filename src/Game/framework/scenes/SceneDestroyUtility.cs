using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The delayed purge of deactivated scene roots: 0.5 s of real time after the last request.</summary>
public static class SceneDestroyUtility
{
    /// <summary>Seconds of real time between the last request and the purge.</summary>
    public const float PurgeDelay = 0.5f;

    private static int? currentIdent
    {
        get => Statics.currentIdent;
        set => Statics.currentIdent = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>The id of the pending purge in the real-time scheduler.</summary>
    public static int CurrentIdent => currentIdent ??= TimeDelayFramework.GetNextUniqueInt();

    /// <summary>Replaces the pending purge by one 0.5 s from now.</summary>
    public static void ScheduleDestruction()
    {
        TimeDelayFramework.StopAllWithIdent(CurrentIdent);
        currentIdent = TimeDelayFramework.GetNextUniqueInt();
        TimeDelayFramework.AddWithId(PurgeDelay, currentIdent.Value, ManualScenePurge);
    }

    /// <summary>Destroys every marked root that still exists and empties the list.</summary>
    public static void ManualScenePurge()
    {
        foreach (var root in Scene.scenesMarkedForDeletion)
        {
            if (root is { IsAlive: true })
            {
                root.Destroy();
            }
        }

        Scene.scenesMarkedForDeletion.Clear();
    }

    private sealed class WorldStatics
    {
        public int? currentIdent;
    }
}
