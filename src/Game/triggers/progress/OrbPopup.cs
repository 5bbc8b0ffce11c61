using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>
/// The found-scroll popup: one instance, made from the configured template on first use and again after its object is
/// gone. Each show fades the picture in and out again after <see cref="duration"/> seconds of game time.
/// </summary>
public partial class OrbPopup : Behavior
{
    /// <summary>The name of the popup's object.</summary>
    public const string ObjectName = "[OrbPopup]";

    /// <summary>Seconds of game time a picture shows.</summary>
    public float duration = 4;

    /// <summary>The picture that fades in and out.</summary>
    public IPopupPicture? element;

    /// <summary>The pictures shown so far, in order.</summary>
    [NotSerialized]
    public readonly List<object?> shown = [];

    /// <summary>The live popup, made when there is none: a copy of the configured template, or a bare one without it.</summary>
    public static OrbPopup? popup
    {
        get
        {
            if (SingleInstance<OrbPopup>.Instance is { } live)
            {
                return live;
            }

            var made = Make();
            SingleInstance<OrbPopup>.Set(made);
            return made;
        }
    }

    // A popup that went with its scene leaves nothing of itself in the world's state.
    protected override void OnDestroy() => SingleInstance<OrbPopup>.Release(this);

    /// <summary>The live popup; the same as <see cref="popup"/>.</summary>
    public static OrbPopup? manager => popup;

    /// <summary>Shows the picture on the popup.</summary>
    public static void Show(object? picture) => popup?._Show(picture);

    /// <summary>Shows the picture on this popup; each call runs its own fade, none cancels another.</summary>
    public void _Show(object? picture)
    {
        shown.Add(picture);
        StartRoutine(ShowRoutine(picture));
    }

    /// <summary>Shows the picture, waits and fades it out.</summary>
    protected virtual IEnumerator<Wait> ShowRoutine(object? picture)
    {
        element?.SetTexture(picture);
        element?.FadeInn();
        yield return Wait.Seconds(duration);
        element?.FadeOut();
    }

    private static OrbPopup? Make()
    {
        var world = World.RequireCurrent();
        // The popup rides in front of the camera when there is one, so it shows wherever the player is.
        var camera = Port<ICameraRig>.Of(world)?.Entity;
        if (GameConfig.config?.orbPopup is { IsAlive: true } template && world.Instantiate(template, camera) is { } made)
        {
            made.Name = ObjectName;
            if (made.Get<OrbPopup>() is { } found)
            {
                return found;
            }

            world.Log.Error(made.Path + ": the scroll popup template has no OrbPopup");
            made.Destroy();
        }

        return world.CreateEntity(ObjectName).Add<OrbPopup>();
    }
}
