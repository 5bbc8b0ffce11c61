using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Removes its object at wake-up in editions whose content or hardware mode its filters lack.</summary>
public sealed class BuildSpecificObject : Behavior
{
    /// <summary>The old single build-type filter, converted by the authoring tools.</summary>
    public BuildMode buildTypeFilter;

    /// <summary>Content modes the object belongs to.</summary>
    public ContentMode contentModeFilter;

    /// <summary>Hardware modes the object belongs to; this edition needs the Android bit.</summary>
    public HardwareMode hardwareModeFilter;

    /// <summary>True when the object does not belong to the edition being run.</summary>
    public bool terminal => BuildFilters.IsTerminal(contentModeFilter, hardwareModeFilter, BuildConfig.contentMode, BuildConfig.hardwareMode);

    /// <summary>True when the component's object or an ancestor carries a terminal filter.</summary>
    public static bool IsTerminalInHierarchy(Component component)
    {
        for (var entity = component.Entity; entity is not null; entity = entity.Parent)
        {
            if (entity.Get<BuildSpecificObject>() is { terminal: true })
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnWake()
    {
        if (GamePlatform.IsPlaying)
        {
            if (terminal)
            {
                Entity.Destroy();
            }

            return;
        }

        if (GamePlatform.IsEditor && contentModeFilter == ContentMode.None)
        {
            var converted = BuildFilters.Convert(buildTypeFilter);
            contentModeFilter = converted.Content;
            hardwareModeFilter = converted.Hardware;
            World.Log.Info("Upgrading " + Entity.Name + " to (" + converted.Notes + ") (" + converted.HardwareNote + ")", Entity);
        }
    }
}

/// <summary>An older filter: keeps its object everywhere but on desktops.</summary>
public sealed class OnlyOnConsole : Behavior
{
    /// <summary>Not read.</summary>
    public bool selfDestruct;

    protected override void OnWake()
    {
        if (GamePlatform.IsPlaying)
        {
            if (BuildConfig.hardwareMode == HardwareMode.PC)
            {
                Entity.Destroy();
            }

            return;
        }

        if (GamePlatform.IsEditor)
        {
            var filter = Entity.Add<BuildSpecificObject>();
            filter.contentModeFilter = BuildConfig.allContentModes;
            filter.hardwareModeFilter = HardwareMode.WiiU;
            World.Log.Info("Destroying " + Entity.Name + " OnlyOnConsole, inserting equivalent BuildSpecificObject", filter.Entity);
            DestroyImmediate();
        }
    }
}

/// <summary>An older filter: removes its object everywhere but on desktops.</summary>
public sealed class RemoveOnConsole : Behavior
{
    protected override void OnWake()
    {
        if (GamePlatform.IsPlaying)
        {
            if (BuildConfig.hardwareMode != HardwareMode.PC)
            {
                Entity.Destroy();
            }

            return;
        }

        if (GamePlatform.IsEditor)
        {
            var filter = Entity.Add<BuildSpecificObject>();
            filter.contentModeFilter = BuildConfig.allContentModes;
            filter.hardwareModeFilter = HardwareMode.PC;
            DestroyImmediate();
        }
    }
}
