using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Magnetism;

/// <summary>
/// A charged box-shaped region: it pushes every charged attractor inside it along its up axis, by the overlapped area
/// (or fraction), the charge factor and both strengths, at the centroid of the overlap so a body half inside also
/// turns. Bodies of its own charge go up, the others are pulled down, neutral ones are left alone.
/// </summary>
public class Field : SceneBehaviour
{
    /// <summary>Scale from the overlap to the push.</summary>
    public const float PushScale = 30f;

    /// <summary>The attractors inside the field.</summary>
    [NotSerialized]
    public AttractorNeighbourRegister neighbours = new();

    /// <summary>The entries set aside while the scene is off.</summary>
    [NotSerialized]
    public List<AttractorNeighbour>? hibernatedNeighbours;

    /// <summary>Backing store of <see cref="strength"/>.</summary>
    public float _strength = 1f;

    /// <summary>Factor of the glow contribution.</summary>
    public float visualAffectiveness = 1f;

    /// <summary>The field's charge.</summary>
    public Charge charge = Charge.Negative;

    /// <summary>Push at the body's centre with the full amount, without measuring the overlap.</summary>
    public bool oldFashionedCollisions;

    /// <summary>Scale by the overlapped world area rather than by the overlapped fraction of the body.</summary>
    public bool areaDependentStrength = true;

    /// <summary>The scene hooks do nothing.</summary>
    public bool ignoreSceneState;

    /// <summary>The field plays its hum.</summary>
    public bool usesAudioSources;

    /// <summary>The shared frequent-sounds set, retained while the field lives.</summary>
    [NotSerialized]
    public ObjectFrequentSounds? localSoundConfig;

    /// <summary>The clip store of the field's scene.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The field's source pool.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The field's up axis in world space; zero until the first frame.</summary>
    [NotSerialized]
    public Vector3 rotatedDirection;

    /// <summary>The field's own transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>The field's box in its local space: lower left, upper left, upper right, lower right.</summary>
    [NotSerialized]
    public Vector2[] localAreaVertices = new Vector2[4];

    /// <summary>The rotation <see cref="rotatedDirection"/> was computed from.</summary>
    [NotSerialized]
    public Quaternion appliedRotation = new(0f, 0f, 0f, 0f);

    /// <summary>Scratch: a body's corners in the field's space.</summary>
    [NotSerialized]
    public Vector2[] o_vertices = new Vector2[4];

    /// <summary>The field strength.</summary>
    [NotSerialized]
    public float strength
    {
        get => _strength;
        set => _strength = value;
    }

    /// <summary>True when the entry's outline overlaps the field's box.</summary>
    public bool Intersects(AttractorNeighbour entry)
    {
        if (!entry.attractor.Exists())
        {
            return false;
        }

        OtherToLocal.Transformed4(entry.attractor.Entity, Entity, entry.verts, o_vertices);
        return MathOfIntersection.HasIntersection(localAreaVertices, o_vertices);
    }

    public override void OnSceneInit()
    {
        if (!ignoreSceneState)
        {
            Enabled = false;
        }
    }

    public override void OnSceneExit()
    {
        if (ignoreSceneState)
        {
            return;
        }

        Enabled = false;
        hibernatedNeighbours = neighbours.ValidNeighbours();
        neighbours.Clear();
    }

    public override void OnSceneEnter()
    {
        if (ignoreSceneState)
        {
            return;
        }

        Enabled = true;
        if (hibernatedNeighbours is { Count: > 0 } hibernated)
        {
            // Only the bodies still inside come back; the others left while the scene was off.
            for (var i = 0; i < hibernated.Count; i++)
            {
                var entry = hibernated[i];
                if (entry.attractor.Exists())
                {
                    neighbours.SetBoth(entry.attractor, Intersects(entry));
                }
            }
        }

        hibernatedNeighbours?.Clear();
    }

    protected override void OnWake()
    {
        if (usesAudioSources)
        {
            audioSources = Entity.Get<AudioSourcePool>();
            localSoundConfig = SoundConfig.config?.otherFrequent;
            localSoundConfig?.Retain();
            if (audioSources is null)
            {
                World.Log.Warning(Entity.Name + " is using audioSources, but is missing an audioSourcePool", Entity);
                audioSources = Entity.Add<AudioSourcePool>();
            }
        }

        var collider = Entity.Get<Collider>();
        if (collider is not null)
        {
            collider.trigger = true;
        }

        localTransform = Entity;
        var center = Vector2.Zero;
        var half = new Vector2(0.5f, 0.5f);
        if (Entity.Get<BoxShape>() is { } box)
        {
            center = box.center;
            half = box.size * 0.5f;
        }

        localAreaVertices[0] = new Vector2(center.X - half.X, center.Y - half.Y);
        localAreaVertices[1] = new Vector2(center.X - half.X, center.Y + half.Y);
        localAreaVertices[2] = new Vector2(center.X + half.X, center.Y + half.Y);
        localAreaVertices[3] = new Vector2(center.X + half.X, center.Y - half.Y);
    }

    protected override void OnStart()
    {
        if (!usesAudioSources || audioSources is not { IsAlive: true } pool)
        {
            return;
        }

        sceneSounds = Entity.Root.Get<SceneSounds>();
        var scale = Entity.LocalScale;
        var s = MathF.Max(scale.X, scale.Y);
        var priority = SoundPriority.Loop(Entity.Position);

        // Small fields hum small, large ones large, and between 3 and 12 units both, cross-faded on the 0-96 level scale.
        if (s < 12f)
        {
            Hum(pool.GetIdle(), localSoundConfig?.fieldSmall, Math.Clamp(1f - ((s - 3f) / 9f), 0f, 1f) * 96f, priority);
        }

        if (s > 3f)
        {
            Hum(pool.GetIdle(), localSoundConfig?.fieldLarge, Math.Clamp((s - 3f) / 9f, 0f, 1f) * 96f, priority);
        }
    }

    protected override void OnDestroy() => localSoundConfig?.Release();

    protected override void OnStep()
    {
        var rotation = Entity.Rotation;
        if (rotation != appliedRotation)
        {
            appliedRotation = rotation;
            rotatedDirection = Vector3.Transform(Vector3.UnitY, rotation);
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<Attractor>() is { } attractor)
        {
            neighbours.SetBoth(attractor, true);
        }
    }

    protected override void OnTriggerExit(TriggerReport report)
    {
        if (report.OtherEntity.Get<Attractor>() is not { } attractor || neighbours.Search(attractor) is not { } entry)
        {
            return;
        }

        // A body leaving the trigger while its outline still touches the box stays registered.
        if (!Intersects(entry))
        {
            neighbours.Remove(entry);
        }
    }

    protected override void OnFixedStep()
    {
        var index = 0;
        while (neighbours.TryNextLive(ref index, out var entry))
        {
            Push(entry);
        }
    }

    private void Push(AttractorNeighbour entry)
    {
        var body = entry.attractor;
        var k = MathOfMagnets.ChargeFactor(charge, body.charge);
        if (k == 0f)
        {
            return;
        }

        Vector3 d;
        float f;
        var cx = 0f;
        var cy = 0f;
        if (oldFashionedCollisions)
        {
            // Only while the outline overlaps: an entry kept after a touching exit must not be pushed for good.
            if (!Intersects(entry))
            {
                return;
            }

            d = rotatedDirection * k;
            f = 1f;
        }
        else
        {
            OtherToLocal.Transformed4(body.Entity, Entity, entry.verts, o_vertices);
            var overlap = MathOfMagnets.AttractionOfRectilinearIntersection(localAreaVertices, o_vertices);
            cx = overlap.X;
            cy = overlap.Y;
            var worldScale = Entity.LossyScale;
            var w = overlap.Z * worldScale.X * worldScale.Y;
            var bodyScale = body.Entity.LocalScale;
            var bodyArea = bodyScale.X * bodyScale.Y;
            if (bodyArea == 0f)
            {
                return;
            }

            f = MathF.Abs(w / bodyArea);
            d = rotatedDirection * ((areaDependentStrength ? MathF.Abs(w) : f) * k);
        }

        var push = -(d * PushScale) * (_strength * body.strength);
        if (oldFashionedCollisions)
        {
            body.AddForce(new Vector2(push.X, push.Y));
        }
        else
        {
            var point = Entity.TransformPoint(new Vector3(cx, cy, 0f));
            body.AttractByProximity(new Vector2(push.X, push.Y), new Vector2(point.X, point.Y));
        }

        body.GlowByProximity(f * visualAffectiveness);
    }

    private void Hum(SoundSource source, SoundGroupOne? group, float level, int priority)
    {
        source.Loop = true;
        SoundConfig.play(source, group, priority, sceneSounds);

        // After the play, which sets the group's own level: the cross-fade decides how loud each hum is.
        source.Volume = SoundTool.DecibelToLinear(level);
    }
}
