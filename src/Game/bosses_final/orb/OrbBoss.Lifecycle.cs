/*
 * Sets the orb guardian up, retires it when the save records it as beaten, and supplies helpers
 * that tolerate missing references. OnWake records the scene's starting state (collider flags,
 * position, outer-ring positions) for Reset to restore, collects the sclera materials that OnStep
 * moves, and enters the guardian in the world slot behind the static boss property. OnStart then
 * fetches the scene's sounds and requests the save, whose callback may mark the guardian dead and
 * switch it off. OnSceneExit resets the fight unless the guardian is dead.
 */
using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Persistence;

namespace Brassholm.BossesFinal;

public partial class OrbBoss
{
    private readonly List<Collider> colliderScratch = [];
    /// <summary>
    /// Created at the first OnStart and kept, so a repeated load passes the same delegate.
    /// </summary>
    private Action<SavedGameState>? onSaveLoaded;

    /// <summary>The current guardian: the one that woke last, until it is destroyed.</summary>
    public static OrbBoss? boss => WorldSlot<Holder>.Value.boss is { IsAlive: true } live ? live : null;

    /// <summary>Every one-shot sound of the guardian: the group on an idle source of its pool.</summary>
    public void Play(SoundGroupOneFadeAble? group)
    {
        // The pool is assigned in OnWake, so a call before that plays nothing, as does a null
        // group.
        if (audioSources.Exists() && group is not null)
        {
            SoundConfig.play(audioSources!.GetIdle(), group, SoundPriority.Default, sceneSounds);
        }
    }

    /// <summary>A many-clip group on an idle source of the pool.</summary>
    public void Play(SoundGroupMany? group)
    {
        if (audioSources.Exists() && group is not null)
        {
            SoundConfig.play(audioSources!.GetIdle(), group, SoundPriority.Default, sceneSounds);
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, unless the fight is reset meanwhile.</summary>
    public RoutineHandle Delay(double seconds, Action action) => Waiter.Start(this, seconds, action);

    /// <inheritdoc />
    public override void OnSceneExit()
    {
        // A reset would play the side pushers' reset clip and undo the end pose that OnSaveLoaded
        // gave them, so a dead guardian is left as it is.
        if (!dead)
        {
            Reset();
        }
    }

    protected override void OnWake()
    {
        // Cleared first so that a second wake does not list colliders twice. The flags are read
        // before ResetAnimations below, which can switch the side pushers' collider on.
        colliderStates.Clear();
        Entity.GetAllInChildren(colliderScratch, includeInactive: true);
        for (var i = 0; i < colliderScratch.Count; i++)
        {
            colliderStates.Add(new ColliderState { collider = colliderScratch[i], enabled = colliderScratch[i].Enabled });
        }

        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.orb;
        originalPosition = Entity.Position;
        SetAlpha(scleraOverlayRed, 0);
        SetAlpha(scleraOverlayBlue, 0);
        ResetAnimations();
        originalScleraSpeed = scleraMovementSpeed;
        // Replaces whichever guardian held the slot before; OnDestroy relies on this when it
        // compares references.
        WorldSlot<Holder>.Value.boss = this;
        eyeDiskMats.Clear();
        for (var i = 0; i < eyeDiskScleraPieces.Length; i++)
        {
            // Missing pieces are skipped, so an index into eyeDiskMats need not match the same
            // index in eyeDiskScleraPieces.
            if (eyeDiskScleraPieces[i].Exists())
            {
                eyeDiskMats.Add(eyeDiskScleraPieces[i].Material);
            }
        }

        if (chargeSmoke.Exists())
        {
            // The spawner is started once with its emission off; afterwards smoke is switched
            // through EmissionEnabled, as Reset does.
            chargeSmoke!.Play();
            chargeSmoke.EmissionEnabled = false;
        }

        SetMainChargeAlpha(0);
        outerLayerOriginPositions.Clear();
        for (var i = 0; i < outerLayerPieces.Length; i++)
        {
            // A piece without a body still adds an entry, which keeps this list index for index
            // with outerLayerPieces. Reset pairs the two by index and skips the missing body, so
            // the default position is not applied to anything.
            outerLayerOriginPositions.Add(outerLayerPieces[i].rigidbody is { } body && body.Exists() ? body.Entity.LocalPosition : default);
        }

        CheckSettings();
        BuildActions();
    }

    protected override void OnStart()
    {
        sceneSounds = Entity.Root.Get<SceneSounds>();
        SavedGame.Load(onSaveLoaded ??= OnSaveLoaded);
    }

    protected override void OnDestroy()
    {
        var holder = WorldSlot<Holder>.Value;
        // If a second guardian woke after this one, the slot already holds the second and must
        // keep it; only the current holder empties the slot.
        if (ReferenceEquals(holder.boss, this))
        {
            holder.boss = null;
        }
    }

    private void OnSaveLoaded(SavedGameState state)
    {
        // The defeated bosses are bit flags, so the orb's bit is tested alone. The guardian may
        // also have been destroyed by the time the save arrives, and then nothing may be touched.
        if ((state.defeatedBosses & Boss.KelmeriksOrb) == 0 || !IsAlive)
        {
            return;
        }

        // Keeps OnSceneExit from resetting the arena later.
        dead = true;
        if (sidePusherObject.Exists() && sidePusherObject!.Get<PropertyClipPlayer>() is { } pushers && pushers.Has(SidePushersClip))
        {
            // Playing, jumping to normalized time 1 and sampling at once puts the pushers straight
            // into the clip's last pose, without showing the movement.
            pushers.Play(SidePushersClip);
            pushers[SidePushersClip]!.NormalizedTime = 1;
            pushers.Sample();
        }

        Entity.SetActive(false);
    }

    private void CheckSettings()
    {
        // Only reports the gap: the users of these sources test for them, so the fight still runs.
        if (!frameRotationSource.Exists() || !damagePsshSource.Exists() || !beamSoundSource.Exists())
        {
            World.Log.Error("Orb guardian " + Entity.Path + " needs frameRotationSource, damagePsshSource and beamSoundSource; the missing sounds stay silent", Entity);
        }
    }

    private static void SetAlpha(Drawable? renderer, float alpha)
    {
        if (renderer.Exists())
        {
            var material = renderer!.Material;
            // Only the alpha changes; red, green and blue stay as the material has them.
            material.Color = material.Color with { A = alpha };
        }
    }

    private static void SetTint(Drawable? renderer, float alpha)
    {
        if (renderer.Exists())
        {
            var material = renderer!.Material;
            // Same as SetAlpha, but for materials coloured through the tint property instead of
            // the main colour.
            material.SetColor(Material.TintColorProperty, material.GetColor(Material.TintColorProperty) with { A = alpha });
        }
    }

    private static void PlayClip(PropertyClipPlayer? player, string clip)
    {
        // A missing player or an unknown clip name is passed over silently, so a mistyped name
        // shows up only as a clip that does not play.
        if (player.Exists() && player!.Has(clip))
        {
            player.Play(clip);
        }
    }

    // A clip stopped part way keeps its time and would go on from there when played again: a reset puts every clip of
    // the player back to its start, so that the next fight's kill field, cables and arms play whole, events and all.
    private static void PlayAfresh(PropertyClipPlayer? player, string clip)
    {
        if (player.Exists() && player!.Has(clip))
        {
            player.Stop();
            player.Rewind();
            player.Play(clip);
        }
    }

    private static void PlayAfresh(Entity? owner, string clip)
    {
        if (owner.Exists())
        {
            PlayAfresh(owner!.Get<PropertyClipPlayer>(), clip);
        }
    }

    private static void PlayClip(Entity? owner, string clip)
    {
        if (owner.Exists())
        {
            PlayClip(owner!.Get<PropertyClipPlayer>(), clip);
        }
    }

    private static void PlayDefault(SpritePlayer? sprite)
    {
        if (sprite.Exists() && sprite!.DefaultClip is { } clip && sprite.Has(clip))
        {
            sprite.Play(clip);
        }
    }

    private static void ShowDefault(SpritePlayer? sprite)
    {
        // Holds the default clip at its first frame, whereas PlayDefault runs it; resets use this
        // for the cables and the arm lightning.
        if (sprite.Exists() && sprite!.DefaultClip is { } clip && sprite.Has(clip))
        {
            sprite.ShowFrame(clip, 0);
        }
    }

    private static void Emit(ParticleSpawner? emitter)
    {
        if (emitter.Exists())
        {
            emitter!.Play();
        }
    }

    private static void StopEmitter(ParticleSpawner? emitter)
    {
        if (emitter.Exists())
        {
            emitter!.Stop();
        }
    }

    private static void SetEmission(ParticleSpawner? emitter, bool on)
    {
        if (emitter.Exists())
        {
            emitter!.EmissionEnabled = on;
        }
    }

    private static void StopSource(SoundSource? source)
    {
        if (source.Exists())
        {
            source!.Stop();
        }
    }

    /// <summary>
    /// A missing player counts as a clip of zero length.
    /// </summary>
    private static double ClipLength(PropertyClipPlayer? player, string clip) => player.Exists() ? player!.LengthOf(clip) : 0;

    /// <summary>
    /// A mutable box for the world slot, so that OnWake and OnDestroy can change the guardian
    /// inside it without replacing the slot's value.
    /// </summary>
    private sealed class Holder
    {
        public OrbBoss? boss;
    }
}
