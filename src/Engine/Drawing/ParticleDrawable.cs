using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>One particle as drawn: world position, size in world units and colour.</summary>
public struct DrawnParticle
{
    /// <summary>World position of the particle's centre.</summary>
    public Vector3 Position;

    /// <summary>Width and height in world units.</summary>
    public float Size;

    /// <summary>Colour, multiplied with the material.</summary>
    public ColorRgba Color;
}

/// <summary>Gives a particle drawable the particles to draw this frame (an emitter implements it).</summary>
public interface IParticleSource
{
    /// <summary>The live particles, in drawing order.</summary>
    ReadOnlySpan<DrawnParticle> Particles { get; }
}

/// <summary>
/// Draws the particles of a source as squares facing the camera, with the material's main texture. The source is
/// the one assigned, else the first component on the same entity that implements <see cref="IParticleSource"/>.
/// </summary>
public sealed class ParticleDrawable : Drawable
{
    /// <summary>Where the particles come from; null looks for one on the entity.</summary>
    public IParticleSource? Source { get; set; }

    private IParticleSource? CurrentSource => Source ?? Entity.Get<IParticleSource>();

    /// <inheritdoc />
    public override BoundingBox Bounds
    {
        get
        {
            var particles = CurrentSource is { } source ? source.Particles : default;
            if (particles.IsEmpty)
            {
                return BoundingBox.At(Entity.Position);
            }

            var box = BoundingBox.At(particles[0].Position);
            foreach (ref readonly var p in particles)
            {
                var half = new Vector3(p.Size * 0.5f);
                box = box.Including(p.Position - half).Including(p.Position + half);
            }

            return box;
        }
    }

    // Particles face the camera: a quad's corner reaches half its size times √2 from its centre in any direction.
    internal override bool TryGetCullBounds(out BoundingBox box)
    {
        var particles = CurrentSource is { } source ? source.Particles : default;
        if (particles.IsEmpty)
        {
            box = BoundingBox.At(Entity.Position);
            return true;
        }

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (ref readonly var p in particles)
        {
            var reach = new Vector3(MathF.Abs(p.Size) * 0.7072f);
            min = Vector3.Min(min, p.Position - reach);
            max = Vector3.Max(max, p.Position + reach);
        }

        box = new BoundingBox(min, max);
        return true;
    }

    internal override void Build(GeometryBuilder builder, in CameraView view)
    {
        if (CurrentSource is not { } source)
        {
            return;
        }

        var material = DrawMaterial;
        var binding = material.MainBinding;
        builder.Reset(binding.Texture, material.Blend);
        var tint = material.CombinedColor;
        var right = view.Right;
        var up = view.Up;
        var uv0 = MapUv(new Vector2(0, 0), binding);
        var uv1 = MapUv(new Vector2(1, 0), binding);
        var uv2 = MapUv(new Vector2(1, 1), binding);
        var uv3 = MapUv(new Vector2(0, 1), binding);
        foreach (ref readonly var p in source.Particles)
        {
            var r = right * (p.Size * 0.5f);
            var u = up * (p.Size * 0.5f);
            builder.AddQuad(p.Position - r - u, p.Position + r - u, p.Position + r + u, p.Position - r + u, uv0, uv1, uv2, uv3, tint * p.Color);
        }
    }
}
