using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Menus;

/// <summary>
/// The tutorial-popup manager, created on first use. Each flash starts the routine that shows one popup element;
/// the elements and their look are further parts of this class.
/// </summary>
public partial class Popup : Behavior
{
    /// <summary>The name of the manager's object.</summary>
    public const string ObjectName = "[Popup]";

    /// <summary>The flashes started so far, in order: element name and test.</summary>
    public readonly List<(string element, PopupTest test)> flashes = [];

    /// <summary>The live manager, created in the active scene when there is none; none without a world on this thread.</summary>
    public static Popup? manager
    {
        get
        {
            if (World.Current is not { } world)
            {
                return null;
            }

            if (SingleInstance<Popup>.Instance is { } live)
            {
                return live;
            }

            var created = world.CreateEntity(ObjectName).Add<Popup>();
            SingleInstance<Popup>.Set(created);
            return created;
        }
    }

    /// <summary>Flashes the glove popup.</summary>
    public static void FlashGlove(PopupTest test) => Flash("glove", test);

    /// <summary>Flashes the glove keys popup.</summary>
    public static void FlashGloveKeys(PopupTest test) => Flash("gloveKeys", test);

    /// <summary>Flashes the blink popup.</summary>
    public static void FlashBlink(PopupTest test) => Flash("blink", test);

    /// <summary>Flashes the blink keys popup.</summary>
    public static void FlashBlinkKeys(PopupTest test) => Flash("blinkKeys", test);

    /// <summary>Flashes the suit popup.</summary>
    public static void FlashSuit(PopupTest test) => Flash("suit", test);

    /// <summary>Flashes the suit keys popup.</summary>
    public static void FlashSuitKeys(PopupTest test) => Flash("suitKeys", test);

    /// <summary>Flashes the staff popup.</summary>
    public static void FlashStaff(PopupTest test) => Flash("staff", test);

    /// <summary>Flashes the staff keys popup.</summary>
    public static void FlashStaffKeys(PopupTest test) => Flash("staffKeys", test);

    /// <summary>Flashes the map popup.</summary>
    public static void FlashMap(PopupTest test) => Flash("map", test);

    /// <summary>Flashes the map keys popup.</summary>
    public static void FlashMapKeys(PopupTest test) => Flash("mapKeys", test);

    private static void Flash(string element, PopupTest test)
    {
        var popup = manager;
        if (popup is null)
        {
            return;
        }

        popup.flashes.Add((element, test));
        popup.StartRoutine(popup.FlashRoutine(element, test), element);
    }

    /// <summary>Shows one element for the given test.</summary>
    protected virtual IEnumerator<Wait> FlashRoutine(string element, PopupTest test)
    {
        _ = element;
        _ = test;
        yield break;
    }
}
