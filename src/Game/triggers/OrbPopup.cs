using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>The scroll-found popup, shown through a routine on its manager (created on first use).</summary>
public partial class OrbPopup : Behavior
{
    /// <summary>The name of the manager's object.</summary>
    public const string ObjectName = "[OrbPopup]";

    private static OrbPopup? _manager;

    /// <summary>The pictures shown so far, in order.</summary>
    public readonly List<object?> shown = [];

    static OrbPopup() => StaticState.Register(static () => _manager = null);

    /// <summary>The live manager, created in the active scene when there is none.</summary>
    public static OrbPopup? manager
    {
        get
        {
            if (_manager.Exists())
            {
                return _manager;
            }

            _manager = World.Current?.CreateEntity(ObjectName).Add<OrbPopup>();
            return _manager;
        }
    }

    /// <summary>Shows the scroll-found popup with the given picture.</summary>
    public static void Show(object? picture)
    {
        var popup = manager;
        if (popup is null)
        {
            return;
        }

        popup.shown.Add(picture);
        popup.StartRoutine(popup.ShowRoutine(picture), nameof(Show));
    }

    /// <summary>Shows the popup with the picture.</summary>
    protected virtual IEnumerator<Wait> ShowRoutine(object? picture)
    {
        _ = picture;
        yield break;
    }
}
