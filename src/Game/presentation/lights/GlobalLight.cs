using System;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Presentation;

/// <summary>
/// The single scene-wide directional light "[GlobalLight]", created on demand, that blends its colour, its intensity
/// and the ambient light toward the targets last set, over the last <see cref="crossfadeTime"/> seconds before
/// <see cref="targetTime"/>.
/// </summary>
public class GlobalLight : Behavior
{
    /// <summary>Name of the global light's object.</summary>
    public const string ObjectName = "[GlobalLight]";

    /// <summary>The layer the global light leaves unlit.</summary>
    public const int UnlitLayer = 14;

    /// <summary>Set when the global light is switched off (scene teardown); while set, no new global light is made.</summary>
    public static bool destructing
    {
        get => WorldSlot<WorldStatics>.Value.destructing;
        set => WorldSlot<WorldStatics>.Value.destructing = value;
    }

    /// <summary>Length of a blend when no fade time is given, and the width of the blend window.</summary>
    public float crossfadeTime = 1f;

    /// <summary>The light's colour when the last target was set.</summary>
    public ColorRgba previousColor = ColorRgba.White;

    /// <summary>The colour blended to.</summary>
    public ColorRgba targetColor = ColorRgba.White;

    /// <summary>The light's intensity when the last target was set.</summary>
    public float previousIntensity = 1f;

    /// <summary>The intensity blended to.</summary>
    public float targetIntensity = 1f;

    /// <summary>The ambient light is blended to black instead of the standard colour.</summary>
    public bool blackAmbientLight;

    /// <summary>The ambient colour when the last target was set.</summary>
    public ColorRgba ambientLightAnchor = AmbientLighting.standardAmbientColor;

    /// <summary>Game time at which the blend ends.</summary>
    public double targetTime;

    /// <summary>The light on the same object.</summary>
    [NotSerialized]
    public Light? localLight;

    /// <summary>The global light, or nothing while none exists.</summary>
    public static GlobalLight? instance => SingleInstance<GlobalLight>.Instance;

    /// <summary>Blends the intensity to <paramref name="i"/>, keeping the colour target.</summary>
    public static void SetValue(float i) => SetValue(ColorRgba.White, i, false, 0f, false, false);

    /// <summary>Blends colour and intensity over the cross-fade time.</summary>
    public static void SetValue(ColorRgba c, float i) => SetValue(c, i, true, 0f, false, false);

    /// <summary>Blends colour and intensity, ending <paramref name="fadeTime"/> seconds from now.</summary>
    public static void SetValue(ColorRgba c, float i, float fadeTime) => SetValue(c, i, true, fadeTime, true, false);

    /// <summary>Blends colour and intensity over the cross-fade time, the ambient light to black or the standard grey.</summary>
    public static void SetValue(ColorRgba c, float i, bool blackAmbientLight_) => SetValue(c, i, true, 0f, false, blackAmbientLight_);

    /// <summary>Blends colour and intensity, ending <paramref name="fadeTime"/> seconds from now, the ambient light to black or grey.</summary>
    public static void SetValue(ColorRgba c, float i, float fadeTime, bool blackAmbientLight_) =>
        SetValue(c, i, true, fadeTime, true, blackAmbientLight_);

    /// <summary>Sets the blend's targets, creating the global light first unless it is being torn down.</summary>
    public static void SetValue(ColorRgba c, float i, bool useTargetColor, float fadeTime, bool useFadeTime, bool blackAmbientLight_)
    {
        if (!destructing && instance is null)
        {
            var created = World.RequireCurrent().CreateEntity(ObjectName).Add<GlobalLight>();
            var made = created.Light;
            made.Kind = LightKind.Directional;
            made.LitLayers &= ~(1 << UnlitLayer);
        }

        if (instance is not { } light)
        {
            return;
        }

        if (!useFadeTime)
        {
            fadeTime = light.crossfadeTime;
        }

        light.targetTime = light.World.Clock.GameTime + fadeTime;
        var own = light.Light;
        light.previousColor = own.Color;
        light.previousIntensity = own.Intensity;
        light.targetIntensity = i;
        if (useTargetColor)
        {
            light.targetColor = c;
        }

        light.blackAmbientLight = blackAmbientLight_;
        light.ambientLightAnchor = light.World.Graphics.AmbientColor;
    }

    /// <summary>Allows a global light to be made again.</summary>
    public static void Unblock() => destructing = false;

    // The light the component requires, added when the object has none.
    private Light Light => localLight ??= Entity.Get<Light>() ?? Entity.Add<Light>();

    protected override void OnWake()
    {
        // A second light stays, without taking the slot.
        _ = SingleInstance<GlobalLight>.Claim(this);
        var own = Light;
        previousColor = targetColor = own.Color;
        previousIntensity = targetIntensity = own.Intensity;
        ambientLightAnchor = World.Graphics.AmbientColor;
    }

    protected override void OnDisable() => destructing = true;

    protected override void OnDestroy() => SingleInstance<GlobalLight>.Release(this);

    protected override void OnLateStep()
    {
        var own = Light;
        var graphics = World.Graphics;
        var now = World.Clock.GameTime;
        var goal = blackAmbientLight ? ColorRgba.Black : AmbientLighting.standardAmbientColor;
        if (now > targetTime)
        {
            own.Color = targetColor;
            own.Intensity = targetIntensity;
            graphics.AmbientColor = goal;
            return;
        }

        var f = crossfadeTime > 0f ? (float)Math.Clamp((now - (targetTime - crossfadeTime)) / crossfadeTime, 0.0, 1.0) : 0f;
        own.Color = ColorRgba.Lerp(previousColor, targetColor, f);
        own.Intensity = previousIntensity + (f * (targetIntensity - previousIntensity));
        var ambient = ColorRgba.Lerp(ambientLightAnchor, goal, f);
        if (graphics.AmbientColor != ambient)
        {
            graphics.AmbientColor = ambient;
        }
    }

    private sealed class WorldStatics
    {
        public bool destructing;
    }
}
