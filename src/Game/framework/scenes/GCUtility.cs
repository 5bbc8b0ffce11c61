using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Unloads unused assets once loading and purging have settled, tested every 0.15 s of real time.</summary>
public static class GCUtility
{
    /// <summary>Seconds of real time between checks.</summary>
    public const float CheckDelay = 0.15f;

    private static int? currentIdent
    {
        get => Statics.currentIdent;
        set => Statics.currentIdent = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>The id of the pending check in the real-time scheduler.</summary>
    public static int CurrentIdent => currentIdent ??= TimeDelayFramework.GetNextUniqueInt();

    /// <summary>Replaces the pending check by a new one.</summary>
    public static void LoadingDone()
    {
        TimeDelayFramework.StopAllWithIdent(CurrentIdent);
        currentIdent = TimeDelayFramework.GetNextUniqueInt();
        UnloadWhenLoadingDone();
    }

    /// <summary>Schedules the check 0.15 s from now.</summary>
    public static void UnloadWhenLoadingDone() => TimeDelayFramework.AddWithId(CheckDelay, CurrentIdent, Check);

    private static void Check()
    {
        if (SceneLoader.AnyLoading() || Scene.scenesMarkedForDeletion.Count > 0)
        {
            UnloadWhenLoadingDone();
            return;
        }

        World.RequireCurrent().Resources.ReleaseUnused();
    }

    private sealed class WorldStatics
    {
        public int? currentIdent;
    }
}
