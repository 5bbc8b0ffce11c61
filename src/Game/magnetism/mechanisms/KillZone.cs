using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// A trigger box that kills the victims entering it and, while the player is within 20 units, hums or crackles from
/// the point of the box nearest the player; death sounds come from that point too.
/// </summary>
public class KillZone : Lethal
{
    /// <summary>Name of the child that carries the loop.</summary>
    public const string EmitterName = "emitterSource";

    /// <summary>Squared distance from the emitter below which the player hears the loop (20 units).</summary>
    public const float NearbyDistanceSquared = 400f;

    /// <summary>Seconds between two refreshes of the loop's priority.</summary>
    public const double PriorityInterval = 0.2;

    /// <summary>Backing store of <see cref="localAreaVertices"/>.</summary>
    [NotSerialized]
    public Vector2[]? _localAreaVertices;

    /// <summary>Own transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>The looping source on the emitter child.</summary>
    [NotSerialized]
    public SoundSource? emitterSoundSource;

    /// <summary>The emitter child.</summary>
    [NotSerialized]
    public Entity? emitterSoundTransform;

    /// <summary>Whether the player was within 20 units of the emitter at the last frame.</summary>
    [NotSerialized]
    public bool playerNearby;

    /// <summary>Scratch corners of the player in the zone's space.</summary>
    [NotSerialized]
    public Vector2[] o_vertices = new Vector2[4];

    /// <summary>
    /// The zone's box in its own space, lower left first, clockwise (vertex 0 the minimum, vertex 2 the maximum);
    /// the unit square around the origin without a box. Never written through.
    /// </summary>
    public Vector2[] localAreaVertices => _localAreaVertices ??= MathOfPlanes.GetVertsFromBox(this);

    /// <summary>
    /// Whether the zone kills the player: a listed type is the player's class or one the live player derives from
    /// (without a live player, only the player's own classes count).
    /// </summary>
    public bool KillsPlayer
    {
        get
        {
            var live = Port<IPlayerPort>.Of(World);
            var types = _triggingTypes;
            for (var i = 0; i < types.Length; i++)
            {
                if (types[i] is { } type && (typeof(IPlayerPort).IsAssignableFrom(type) || type.IsInstanceOfType(live)))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// The point of the box nearest the player's recorded position, in the zone's space, with the zone's world depth
    /// as its z; the zero vector without a player.
    /// </summary>
    public Vector3 NearbyPlayerPosition
    {
        get
        {
            if (Port<IPlayerPort>.Of(World) is not { } player)
            {
                return Vector3.Zero;
            }

            var transform = localTransform ?? Entity;
            var local = Vector3.Transform(player.Position, transform.WorldToLocal);
            var box = localAreaVertices;
            var x = MathF.Max(MathF.Min(local.X, box[2].X), box[0].X);
            var y = MathF.Max(MathF.Min(local.Y, box[2].Y), box[0].Y);
            return new Vector3(x, y, transform.Position.Z);
        }
    }

    /// <summary>The exact test after a blink: kills the player when its box overlaps the zone's (touching is not enough).</summary>
    public void OnPlayerEnter(IPlayerPort player)
    {
        if (player is not Component { IsAlive: true } victim)
        {
            return;
        }

        OtherToLocal.Transformed4(player.Frame, localTransform ?? Entity, player.Corners, o_vertices);
        if (MathOfIntersection.HasIntersection(localAreaVertices, o_vertices))
        {
            Kill(victim);
        }
    }

    /// <summary>The pool's next idle source, placed at the point of the box nearest the player.</summary>
    public override SoundSource? GetAudioSource()
    {
        var source = audioSources.GetIdle();

        // A source on the zone's own object (authored there before the pool made children) cannot be placed.
        if (!ReferenceEquals(source.Entity, Entity))
        {
            source.Entity.LocalPosition = NearbyPlayerPosition;
        }

        return source;
    }

    /// <summary>Puts the emitter at the point of the box nearest the player.</summary>
    public void UpdateEmitterPosition()
    {
        if (emitterSoundTransform.Exists())
        {
            emitterSoundTransform!.LocalPosition = NearbyPlayerPosition;
        }
    }

    /// <summary>Starts the loop: lava for fire, the electric arc for electricity.</summary>
    public void StartLoopSound()
    {
        if (!emitterSoundSource.Exists())
        {
            return;
        }

        emitterSoundSource!.Loop = true;
        var group = sound == LethalSound.Fire ? localSoundConfig?.lava : localSoundConfig?.electricArc;
        SoundConfig.play(emitterSoundSource, group, SoundPriority.Loop(emitterSoundTransform!.Position), sceneSounds);
    }

    /// <summary>Whether the player's object is within 20 units of the emitter.</summary>
    public bool PlayerAtNearbyDistance()
    {
        if (Port<IPlayerPort>.Of(World) is not { } player || !emitterSoundTransform.Exists())
        {
            return false;
        }

        return Vector3.DistanceSquared(player.Entity.Position, emitterSoundTransform!.Position) < NearbyDistanceSquared;
    }

    /// <summary>The wake step: the pool places each source on a child of its own, and the silent emitter is made.</summary>
    protected override void OnWake()
    {
        base.OnWake();
        if (usesAudioSources)
        {
            audioSources.createChildObjects = true;
        }

        localTransform = Entity;
        if (!usesAudioSources)
        {
            return;
        }

        var emitter = World.CreateEntity(EmitterName, Entity);
        emitterSoundTransform = emitter;
        if (Port<IPlayerPort>.Of(World) is not null)
        {
            UpdateEmitterPosition();
        }

        emitterSoundSource = emitter.Add<SoundSource>();

        // Positioned, so that the roll-off applies: the loop fades out with the player's distance from the box.
        emitterSoundSource.SpatialBlend = 1f;
        emitterSoundSource.MinDistance = 1f;
        emitterSoundSource.MaxDistance = 12f;
        emitter.SetActive(false);
    }

    protected override void OnStart()
    {
        if (usesAudioSources)
        {
            sceneSounds = Entity.Root.Get<SceneSounds>();
            StartRoutine(MaintainPriorities());
        }
    }

    /// <summary>The switch-on step, run when the zone is enabled: its looping emitter source on. The killing is unchanged.</summary>
    public void SwitchOnStep() => SetEmitterSource(true);

    /// <summary>The switch-off step, run when the zone is disabled: its looping emitter source off. The killing is unchanged.</summary>
    public void SwitchOffStep() => SetEmitterSource(false);

    protected override void OnEnable() => SwitchOnStep();

    protected override void OnDisable() => SwitchOffStep();

    protected override void OnStep()
    {
        if (!usesAudioSources || Port<IPlayerPort>.Of(World) is null)
        {
            return;
        }

        UpdateEmitterPosition();
        var near = PlayerAtNearbyDistance();
        if (near == playerNearby)
        {
            return;
        }

        playerNearby = near;
        if (!emitterSoundTransform.Exists())
        {
            return;
        }

        emitterSoundTransform!.SetActive(near);
        if (near)
        {
            StartLoopSound();
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        // A blink that met this zone settles it once its flash is over, with the exact overlap test; the report of the
        // player's collider turning solid again at the destination must not decide before that.
        if (report.OtherEntity.Get<IPlayerPort>() is { } player && player.SettlesAfterBlink(this))
        {
            return;
        }

        KillMatching(report.OtherEntity);
    }

    private void SetEmitterSource(bool on)
    {
        if (emitterSoundSource.Exists())
        {
            emitterSoundSource!.Enabled = on;
        }
    }

    private IEnumerator<Wait> MaintainPriorities()
    {
        while (true)
        {
            if (emitterSoundSource.Exists())
            {
                emitterSoundSource!.Priority = SoundPriority.Loop(emitterSoundTransform!.Position);
            }

            yield return Wait.Seconds(PriorityInterval);
        }
    }
}
