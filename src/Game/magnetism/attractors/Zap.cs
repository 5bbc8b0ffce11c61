using System;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>The electric zap sprite whose brightness and jitter follow the magnetic buffer of its parent object.</summary>
public class Zap : Behavior
{
    /// <summary>The sprite animation player on its object.</summary>
    [NotSerialized]
    public SpritePlayer? animations;

    /// <summary>The magnetic buffer of its parent object.</summary>
    [NotSerialized]
    public MagneticBuffer? magneticBuffer;

    /// <summary>Its renderer.</summary>
    [NotSerialized]
    public Drawable? localRenderer;

    /// <summary>A forced charge is shown rather than a voluntary one.</summary>
    public bool isForced;

    /// <summary>Shows a voluntary positive charge.</summary>
    public void ActivePositive() => Play(false, "active_positive");

    /// <summary>Shows a voluntary negative charge.</summary>
    public void ActiveNegative() => Play(false, "active_negative");

    /// <summary>Shows a forced positive charge.</summary>
    public void ForcedPositive() => Play(true, "forced_positive");

    /// <summary>Shows a forced negative charge.</summary>
    public void ForcedNegative() => Play(true, "forced_negative");

    /// <summary>Tints the zap by the buffer's strength and jitters its scale by up to a tenth of that tint.</summary>
    public void ColorUpdate()
    {
        var strength = magneticBuffer is { IsAlive: true } buffer ? buffer.Strength : 0f;
        var a = MathF.Max(0.1f, MathF.Pow(MathF.Max(strength, 0f), 2.5f));
        var k = isForced ? 0.8f : 0.6f;
        var tint = a * k;
        localRenderer?.Material.SetColor(Material.TintColorProperty, new ColorRgba(1f, 1f, 1f, tint));
        var random = World.Random;
        var jitter = tint / 10f;
        var x = random.Range(1f - jitter, 1f + jitter);
        var y = random.Range(1f - jitter, 1f + jitter);
        var scale = Entity.LocalScale;
        Entity.LocalScale = new System.Numerics.Vector3(x, y, scale.Z);
    }

    protected override void OnWake()
    {
        animations = Entity.Get<SpritePlayer>();
        localRenderer = Entity.Get<Drawable>();
        magneticBuffer = Entity.Parent?.Get<MagneticBuffer>();
        if (magneticBuffer is null)
        {
            World.Log.Warning("Zap '" + Entity.Name + "' has no MagneticBuffer on its parent; it shows the floor brightness", Entity);
        }
    }

    protected override void OnFixedStep() => ColorUpdate();

    private void Play(bool forced, string clip)
    {
        isForced = forced;
        animations?.Play(clip);
    }
}
