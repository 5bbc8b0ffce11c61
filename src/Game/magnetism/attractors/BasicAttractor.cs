using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Magnetism;

/// <summary>
/// The look, sounds and behaviour of a charged box: its material follows its charge and size, it sounds its charge
/// and its impacts by size class, passes every charge it receives on to its followers (drawn as radio waves) and
/// plays a destruction when something kills it.
/// </summary>
public class BasicAttractor : SceneBehaviour, IAttractorListener, IVulnerable
{
    /// <summary>Name of the destruction clip.</summary>
    public const string DestructClip = "destruct";

    /// <summary>Name of the smoke clip.</summary>
    public const string SmokeClip = "smoke";

    /// <summary>Seconds after waking before impacts make sounds.</summary>
    public const double CollisionSoundDelay = 0.5;

    /// <summary>The shared box sounds, taken when the box wakes.</summary>
    [NotSerialized]
    public BoxSounds? localSoundConfig;

    /// <summary>The clip store sounds play from; the root's when not set.</summary>
    public SceneSounds? sceneSounds;

    /// <summary>The box has a source pool and plays sounds.</summary>
    public bool usesAudioSources = true;

    /// <summary>Backing store of <see cref="classification"/>.</summary>
    public SizeClassification _classification = SizeClassification.Auto;

    /// <summary>The texture must be applied again even if the size did not change.</summary>
    public bool dirty;

    /// <summary>Width in whole units of the texture set applied last.</summary>
    public int applied_texture_x = 1;

    /// <summary>Height in whole units of the texture set applied last.</summary>
    public int applied_texture_y = 1;

    /// <summary>The attractor on the same object.</summary>
    public Attractor? attractor;

    /// <summary>The object's source pool.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The box keeps the materials of its scene data; the texture database is not applied.</summary>
    public bool useSpecialMaterials;

    /// <summary>Attractors that take every charge this box receives.</summary>
    public List<Attractor?> followers = [];

    /// <summary>No radio sound and no waves when the followers are recharged.</summary>
    public bool silentFollowers;

    /// <summary>The destruction animation on a child.</summary>
    public SpritePlayer? destruction;

    /// <summary>The smoke animation on a child.</summary>
    public SpritePlayer? smoke;

    /// <summary>Depth an eaten box moves to while its destruction plays.</summary>
    public float eatingZPos;

    /// <summary>The destruction has started.</summary>
    [NotSerialized]
    public bool destructing;

    /// <summary>Impacts make sounds; set shortly after the box wakes.</summary>
    [NotSerialized]
    public bool canPlayCollisionSound;

    /// <summary>Shown for a positive charge.</summary>
    public Material? positiveMaterial;

    /// <summary>Shown for a negative charge.</summary>
    public Material? negativeMaterial;

    /// <summary>Shown for the neutral charge.</summary>
    public Material? neutralMaterial;

    /// <summary>Backing store of <see cref="waveParent"/>; scene data may give the box its emitter.</summary>
    public ChargeWave? _waveParent;

    /// <summary>A charge propagation started by some box is in progress.</summary>
    public static bool wavesRunning
    {
        get => Statics.wavesRunning;
        set => Statics.wavesRunning = value;
    }

    /// <summary>This box is inside its own <see cref="OnChargeChange"/>.</summary>
    [NotSerialized]
    public bool changingCharge;

    /// <summary>The size class.</summary>
    [NotSerialized]
    public SizeClassification classification
    {
        get => _classification;
        set => _classification = value;
    }

    /// <summary>The spark emitter of this box, made on first use and again after it was destroyed.</summary>
    public ChargeWave waveParent
    {
        get
        {
            if (!_waveParent.Exists())
            {
                _waveParent = ChargeWave.WaveParent(Entity);
            }

            return _waveParent!;
        }
    }

    /// <summary>Shows a charge: puts its material on the object's renderer; a charge without a material keeps the one shown.</summary>
    [NotSerialized]
    public Charge textureCharge
    {
        set
        {
            if (Entity.Get<Drawable>() is not { } renderer)
            {
                return;
            }

            var material = value switch
            {
                Charge.Positive => positiveMaterial,
                Charge.Negative => negativeMaterial,
                _ => neutralMaterial,
            };
            if (material is not null)
            {
                renderer.SharedMaterial = material;
            }
        }
    }

    /// <summary>Applies the texture set of the box's current size.</summary>
    public void Refresh()
    {
        var scale = Entity.LocalScale;
        var x = (int)MathF.Round(MathF.Abs(scale.X), System.MidpointRounding.ToEven);
        var y = Math.Abs((int)MathF.Round(scale.Y, System.MidpointRounding.ToEven));
        TryTexture(x, y);
    }

    /// <summary>
    /// Applies the texture set of a size in whole units, falling back to the size applied last, and shows the
    /// attractor's charge with it; true when materials were shown.
    /// </summary>
    public bool TryTexture(int x, int y)
    {
        if (x == applied_texture_x && y == applied_texture_y && !dirty)
        {
            return false;
        }

        dirty = false;
        BasicAttractorTextureSet? set = null;
        if (TextureConfig.config?.database is { } database)
        {
            if (database.TryGetValue(BasicAttractorTextureDatabase.Key(x, y), out var exact))
            {
                set = exact;
                applied_texture_x = x;
                applied_texture_y = y;
            }
            else if (database.TryGetValue(BasicAttractorTextureDatabase.Key(applied_texture_x, applied_texture_y), out var last))
            {
                set = last;
            }
        }

        if (set is null || useSpecialMaterials)
        {
            return false;
        }

        var chargeable = attractor.Exists() && attractor!.chargeable;
        positiveMaterial = chargeable ? set.positive : set.positive_locked;
        neutralMaterial = chargeable ? set.neutral : set.neutral_locked;
        negativeMaterial = chargeable ? set.negative : set.negative_locked;
        if (!attractor.Exists())
        {
            attractor = Entity.Get<Attractor>();
            if (attractor is null)
            {
                World.Log.Info("'" + Entity.Name + "' needs to have an Attractor script", Entity);
                return false;
            }
        }

        textureCharge = attractor!.charge;
        return true;
    }

    /// <summary>Takes the attractor of the same object and listens to it.</summary>
    public void AttachAttractor()
    {
        attractor = Entity.Get<Attractor>();
        attractor?.AddListener(this);
    }

    /// <summary>Takes the attractor of the same object and listens to it.</summary>
    public void SetAttractor() => AttachAttractor();

    /// <summary>
    /// Shows the new charge and passes it on to the followers. Only the box at the top of a propagation plays the radio
    /// sound and sends waves; each box passes a charge on at most once per propagation.
    /// </summary>
    public virtual void OnChargeChange(Charge oldCharge, Charge newCharge)
    {
        if (changingCharge)
        {
            return;
        }

        changingCharge = true;
        try
        {
            textureCharge = newCharge;
            if (usesAudioSources && followers.Count > 0 && Port<IPlayerPort>.Of(World) is { } player && !wavesRunning && !silentFollowers)
            {
                SoundConfig.play(audioSources?.GetIdle(), localSoundConfig?.radio, SoundPriority.NearbyObject(player.Entity.Position), sceneSounds);
            }

            for (var i = 0; i < followers.Count; i++)
            {
                var follower = followers[i];
                if (!follower.Exists())
                {
                    World.Log.Warning(Entity.Name + " is missing a follower", Entity);
                    continue;
                }

                var wasRunning = wavesRunning;
                wavesRunning = true;
                try
                {
                    follower!.SetCharge(newCharge);
                    if (!wasRunning && !silentFollowers)
                    {
                        waveParent.Wave(newCharge, follower.Entity.Position);
                    }
                }
                finally
                {
                    // A follower's failing listener must not leave every later propagation silent.
                    wavesRunning = wasRunning;
                }
            }
        }
        finally
        {
            changingCharge = false;
        }
    }

    /// <summary>Shows the charge.</summary>
    public virtual void OnChargeReset(Charge charge) => textureCharge = charge;

    /// <summary>Swaps between the plain and the locked materials.</summary>
    public virtual void OnChargeableChange(bool chargeable)
    {
        dirty = true;
        Refresh();
    }

    /// <summary>Dies as <see cref="Die(CauseOfDeath)"/> does; the forced flag changes nothing for a box.</summary>
    public virtual bool Die(CauseOfDeath cause, bool force) => Die(cause);

    /// <summary>
    /// Plays the destruction once and then removes the box; without both animations the box goes at the end of the
    /// frame. Always true.
    /// </summary>
    public virtual bool Die(CauseOfDeath cause)
    {
        if (!destruction.Exists() || !smoke.Exists())
        {
            Entity.Destroy();
            return true;
        }

        if (!destructing)
        {
            destructing = true;
            StartRoutine(Destruct(cause), nameof(Destruct));
        }

        return true;
    }

    protected override void OnWake()
    {
        AttachAttractor();
        StartRoutine(EnableCollisionSounds(), nameof(EnableCollisionSounds));
        localSoundConfig = SoundConfig.config?.box;
        localSoundConfig?.Retain();
        if (!sceneSounds.Exists())
        {
            sceneSounds = Entity.Root.Get<SceneSounds>();
        }

        if (_classification == SizeClassification.Auto)
        {
            Classify();
        }

        if (usesAudioSources)
        {
            audioSources = AudioSourcePool.On(Entity);
            var emitter = Entity.Get<ChargeSoundEmitter>() ?? Entity.Add<ChargeSoundEmitter>();
            var sounds = localSoundConfig;
            _ = _classification switch
            {
                SizeClassification.Small => emitter.AddChargeSoundTripple(sounds?.receiveSmallCharge, sounds?.maintainSmallCharge, sounds?.looseSmallCharge),
                SizeClassification.Medium => emitter.AddChargeSoundTripple(sounds?.receiveMediumCharge, sounds?.maintainMediumCharge, sounds?.looseMediumCharge),
                SizeClassification.Large => emitter.AddChargeSoundTripple(sounds?.receiveLargeCharge, sounds?.maintainLargeCharge, sounds?.looseLargeCharge),
                _ => emitter.AddChargeSoundTripple(sounds?.receiveLongCharge, sounds?.maintainLongCharge, sounds?.looseLongCharge),
            };
            emitter.ActivateGroup(0);
        }
    }

    protected override void OnDestroy() => localSoundConfig?.Release();

    protected override void OnContactBegin(ContactReport report) => ImpactSound(report.RelativeVelocity.Length(), report.OtherEntity);

    /// <summary>Sounds an impact at the relative speed: the player or the ground set, the group of the size class, the level by speed.</summary>
    internal void ImpactSound(float speed, Entity other)
    {
        if (!canPlayCollisionSound || !usesAudioSources || audioSources is not { IsAlive: true } pool || pool.Busy)
        {
            return;
        }

        var global = SoundConfig.config?.globalConfig.box ?? DefaultImpacts;
        if (!global.TryGetImpactScale(speed, out var volumeScale))
        {
            return;
        }

        var sounds = localSoundConfig;
        var byPlayer = other.Get<IPlayerPort>() is not null;
        var group = (byPlayer, _classification) switch
        {
            (true, SizeClassification.Small) => sounds?.impactPlayerSmall,
            (true, SizeClassification.Medium) => sounds?.impactPlayerMedium,
            (true, SizeClassification.Large) => sounds?.impactPlayerLarge,
            (true, _) => sounds?.impactPlayerLong,
            (false, SizeClassification.Small) => sounds?.impactGroundSmall,
            (false, SizeClassification.Medium) => sounds?.impactGroundMedium,
            (false, SizeClassification.Large) => sounds?.impactGroundLarge,
            _ => sounds?.impactGroundLong,
        };
        SoundConfig.play(pool.GetIdle(), group, volumeScale, SoundPriority.Impact(Entity.Position), sceneSounds);
    }

    private static readonly GlobalBoxSoundConfig DefaultImpacts = new();

    /// <summary>The size class from the box collider and the scale; without a collider the class stays automatic.</summary>
    private void Classify()
    {
        if (Entity.Get<BoxShape>() is not { } box)
        {
            World.Log.Warning(Entity.Name + " is missing its BoxCollider, and can not be classified automatically.", Entity);
            return;
        }

        var scale = Entity.LocalScale;
        var w = MathF.Abs(scale.X * box.size.X);
        var h = MathF.Abs(scale.Y * box.size.Y);
        var area = w * h;
        _classification = w / h > 4f || h / w > 4f ? SizeClassification.Long
            : area < 2.25f ? SizeClassification.Small
            : area < 6.25f ? SizeClassification.Medium
            : SizeClassification.Large;
    }

    private IEnumerator<Wait> EnableCollisionSounds()
    {
        yield return Wait.Seconds(CollisionSoundDelay);
        canPlayCollisionSound = true;
    }

    private IEnumerator<Wait> Destruct(CauseOfDeath cause)
    {
        if (Entity.Get<Drawable>() is { } renderer)
        {
            renderer.Enabled = false;
        }

        destruction!.Play(DestructClip);
        if (cause == CauseOfDeath.Eaten)
        {
            var p = Entity.Position;
            Entity.Position = new System.Numerics.Vector3(p.X, p.Y, eatingZPos);
        }
        else
        {
            smoke!.Play(SmokeClip);
        }

        yield return Wait.Seconds(Math.Max(destruction.LengthOf(DestructClip), smoke!.LengthOf(SmokeClip)));
        Entity.Destroy();
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    private sealed class WorldStatics
    {
        public bool wavesRunning;
    }
}
