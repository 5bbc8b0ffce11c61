using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// Short text messages in the top-left corner of the screen, each shown for some seconds of real time, so they
/// also run out while the game is paused. Creates its own object on first use.
/// </summary>
public sealed class OnScreenDebug : Behavior
{
    /// <summary>Name of the overlay's object.</summary>
    public const string ObjectName = "[OnScreenDebug]";

    /// <summary>Seconds a message shows when no duration is given.</summary>
    public const float DefaultDuration = 2f;

    /// <summary>The messages shown, in posting order.</summary>
    public readonly List<OnScreenDebugMessage> messages = [];

    /// <summary>The overlay; made anew when none is live and a world runs on this thread.</summary>
    public static OnScreenDebug? debugDisplay
    {
        get
        {
            var world = World.RequireCurrent();
            if (SingleInstance<OnScreenDebug>.Instance is { } live)
            {
                return live;
            }

            var created = world.CreateEntity(ObjectName).Add<OnScreenDebug>();
            SingleInstance<OnScreenDebug>.Set(created);
            return created;
        }
    }

    /// <summary>Shows a message for two seconds of real time.</summary>
    public static void Log(string message) => Log(message, DefaultDuration);

    /// <summary>Shows a message for <paramref name="duration"/> seconds of real time.</summary>
    public static void Log(string message, float duration)
    {
        if (debugDisplay is not { } display)
        {
            return;
        }

        display.messages.Add(new OnScreenDebugMessage(message ?? string.Empty, display.World.Clock.RealTime + duration));
    }

    protected override void OnGui()
    {
        var gui = World.Gui;
        for (var i = 0; i < messages.Count; i++)
        {
            gui.Label(messages[i].message);
        }

        // Real time stands still within a frame, so a message whose time is up now has had its last pass:
        // one with no duration is drawn exactly once.
        var now = World.Clock.RealTime;
        var kept = 0;
        for (var i = 0; i < messages.Count; i++)
        {
            if (messages[i].endTime > now)
            {
                messages[kept++] = messages[i];
            }
        }

        messages.RemoveRange(kept, messages.Count - kept);
    }

    protected override void OnDestroy() => SingleInstance<OnScreenDebug>.Release(this);
}
