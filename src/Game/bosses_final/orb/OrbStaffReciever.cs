using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Brassholm.SoundSets;

namespace Brassholm.BossesFinal;

/// <summary>
/// A piece of the orb guardian's shield: the staff beam charges it while its hit point stays inside the piece's
/// trigger, and past 10 during the fight the piece bursts. Before the fight a staff hit wakes the guardian.
/// </summary>
public class OrbStaffReciever : SceneBehaviour
{
    private const string IdleClip = "eyeShieldPieceIdle";
    private const string ShakeClip = "eyeShieldPieceShake";

    /// <summary>First explosion effect; may be unset.</summary>
    public SpritePlayer? explosion1;

    /// <summary>Seconds between the two explosion effects.</summary>
    public float delaySecondExplosion = 0.3f;

    /// <summary>Second explosion effect; may be unset.</summary>
    public SpritePlayer? explosion2;

    /// <summary>Shows the charge through its tint alpha.</summary>
    public Drawable? chargeRenderer;

    /// <summary>Parent of the sub-pieces while the piece is whole.</summary>
    public Entity? diskPieceParent;

    /// <summary>Blocks the beam while the piece is whole.</summary>
    public Entity? beamBlockBox;

    /// <summary>Plays the piece's clips.</summary>
    public PropertyClipPlayer? diskPiecesAnimation;

    /// <summary>Drain rate: this × frame time / 8 per frame without contact.</summary>
    public float rateOfChargeDecay = 5;

    /// <summary>Charge rate: this × step / 3 per physics step of contact.</summary>
    public float rateOfChargeAdd = 25;

    /// <summary>Seconds the thrown sub-pieces fall before they are hidden.</summary>
    public float shieldFallTime = 5;

    /// <summary>The sub-pieces.</summary>
    public PhysicsBody[] shieldPieces = [];

    /// <summary>Local position of each sub-piece when it woke.</summary>
    [NotSerialized]
    public Vector3[] pieceOriginalPositions = [];

    /// <summary>Local Euler angles of each sub-piece when it woke.</summary>
    [NotSerialized]
    public Vector3[] pieceOriginalRotations = [];

    /// <summary>The renderer of each sub-piece.</summary>
    [NotSerialized]
    public Drawable?[] renderers = [];

    /// <summary>The piece's charge.</summary>
    [NotSerialized]
    public float currentCharge;

    /// <summary>A beam contact came since the last frame step.</summary>
    [NotSerialized]
    public bool addCharge;

    /// <summary>Seconds since the last beam contact.</summary>
    [NotSerialized]
    public float timeSinceLastCharge;

    /// <summary>The piece takes charge.</summary>
    [NotSerialized]
    public bool canRecieve;

    /// <summary>Back on its idle clip after contact ended.</summary>
    [NotSerialized]
    public bool isIdle;

    /// <summary>The orb fight's sounds.</summary>
    [NotSerialized]
    public OrbSounds? localSoundConfig;

    /// <summary>The clip store of the piece's scene.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The pool on the piece's object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The source of the looping rumble, or none.</summary>
    [NotSerialized]
    public SoundSource? activeRumble;

    /// <summary>Called by the guardian's fight start: the piece takes charge.</summary>
    public void StartBossFight()
    {
        SetChargeAlpha(0);
        PlayClip(IdleClip);
        canRecieve = true;
    }

    /// <summary>The piece bursts.</summary>
    public void Explode()
    {
        StartRoutine(StartExplosionAnimations(), nameof(StartExplosionAnimations));
        StopRumble();
        if (Entity.Get<Collider>() is { } own)
        {
            own.Enabled = false;
        }

        currentCharge = 0;
        SetChargeAlpha(0);
        StartRoutine(WaitForAnimation(), nameof(WaitForAnimation));
    }

    /// <summary>An animation event: the guardian's shield-piece explosion sound.</summary>
    public void ShieldPieceSmallExplosion() => OrbBoss.boss?.ShieldPieceExplosionSound();

    /// <summary>The sub-pieces back in place under their parent, shown.</summary>
    public void ResetPieces()
    {
        for (var i = 0; i < shieldPieces.Length; i++)
        {
            if (shieldPieces[i].Exists())
            {
                shieldPieces[i].Kind = BodyKind.Kinematic;
                shieldPieces[i].UseGravity = false;
                shieldPieces[i].Entity.SetParent(diskPieceParent);
            }
        }

        for (var i = 0; i < shieldPieces.Length && i < pieceOriginalPositions.Length; i++)
        {
            if (shieldPieces[i].Exists())
            {
                shieldPieces[i].Entity.LocalPosition = pieceOriginalPositions[i];
                shieldPieces[i].Entity.LocalEulerAngles = pieceOriginalRotations[i];
            }
        }

        SetColliders(true);
        SetRenderers(true);
        PlayClip("eyeShieldPieceReset");
    }

    /// <summary>The charge shown as the tint alpha, clamped to 0..1.</summary>
    public void SetChargeAlpha(float alpha)
    {
        if (chargeRenderer.Exists())
        {
            var material = chargeRenderer!.Material;
            material.SetColor(Material.TintColorProperty, material.GetColor(Material.TintColorProperty) with { A = Math.Clamp(alpha, 0, 1) });
        }
    }

    /// <inheritdoc />
    public override void OnSceneExit()
    {
        StopAllRoutines();
        ResetPieces();
        currentCharge = 0;
        SetChargeAlpha(0);
        if (beamBlockBox.Exists())
        {
            beamBlockBox!.SetActive(true);
        }

        canRecieve = false;
        timeSinceLastCharge = 0;
        addCharge = false;
        if (Entity.Get<Collider>() is { } own)
        {
            own.Enabled = true;
        }

        isIdle = false;
        if (diskPieceParent.Exists())
        {
            diskPieceParent!.SetActive(true);
        }
    }

    protected override void OnWake()
    {
        var count = shieldPieces.Length;
        pieceOriginalPositions = new Vector3[count];
        pieceOriginalRotations = new Vector3[count];
        renderers = new Drawable?[count];
        for (var i = 0; i < count; i++)
        {
            if (shieldPieces[i].Exists())
            {
                pieceOriginalPositions[i] = shieldPieces[i].Entity.LocalPosition;
                pieceOriginalRotations[i] = shieldPieces[i].Entity.LocalEulerAngles;
                renderers[i] = shieldPieces[i].Entity.Get<Drawable>();
            }
        }

        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.orb;
        SetChargeAlpha(0);
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnTriggerStay(TriggerReport report)
    {
        if (report.OtherEntity.Get<StaffChargeHand>() is null)
        {
            return;
        }

        var boss = OrbBoss.boss;
        if (!canRecieve)
        {
            boss?.TryStart();
            return;
        }

        timeSinceLastCharge = 0;
        if (diskPiecesAnimation.Exists() && !diskPiecesAnimation!.IsPlayingClip(ShakeClip))
        {
            PlayClip(ShakeClip);
            StartRumble();
        }

        addCharge = true;
        isIdle = false;
        currentCharge += rateOfChargeAdd * (float)World.Clock.DeltaTime / 3;
        SetChargeAlpha(currentCharge / 10);
        if (boss is not null && boss.testMode && World.Platform.IsEditor)
        {
            currentCharge *= 2;
        }

        if (currentCharge > 10 && boss is not null && boss.bossActive && !boss.rotateShieldPreBoss)
        {
            canRecieve = false;
            Explode();
        }
    }

    protected override void OnStep()
    {
        var dt = (float)World.Clock.DeltaTime;
        timeSinceLastCharge += dt;
        if (timeSinceLastCharge > 0.2f && canRecieve && !isIdle)
        {
            isIdle = true;
            PlayClip(IdleClip);
            StopRumble();
        }

        if (!addCharge && currentCharge > 0)
        {
            currentCharge = MathF.Max(0, currentCharge - (rateOfChargeDecay * dt / 8));
            SetChargeAlpha(currentCharge / 10);
        }

        addCharge = false;
    }

    private IEnumerator<Wait> StartExplosionAnimations()
    {
        PlayDefault(explosion1);
        yield return Wait.Seconds(Waiter.Seconds(delaySecondExplosion));
        PlayDefault(explosion2);
    }

    private IEnumerator<Wait> WaitForAnimation()
    {
        OrbBoss.boss?.ShieldPieceExploded();
        var root = Entity.Root;
        for (var i = 0; i < shieldPieces.Length; i++)
        {
            var piece = shieldPieces[i];
            if (!piece.Exists())
            {
                continue;
            }

            piece.Kind = BodyKind.Dynamic;
            piece.UseGravity = true;
            piece.Entity.SetParent(root);
            piece.AddForce(new Vector2(0, (350 + (300 * World.Random.Value())) / 150), ForceMode.Impulse);
        }

        PlayClip("eyeShieldPieceExplode");
        if (beamBlockBox.Exists())
        {
            beamBlockBox!.SetActive(false);
        }

        yield return Wait.Seconds(Waiter.Seconds(shieldFallTime));
        for (var i = 0; i < shieldPieces.Length; i++)
        {
            if (shieldPieces[i].Exists())
            {
                shieldPieces[i].Kind = BodyKind.Kinematic;
                shieldPieces[i].UseGravity = false;
                shieldPieces[i].Entity.SetParent(root);
            }
        }

        // Hidden where they fell, the sub-pieces would stand on the arena's floor as unseen walls.
        SetColliders(false);
        SetRenderers(false);
        if (diskPieceParent.Exists())
        {
            diskPieceParent!.SetActive(false);
        }
    }

    private void StartRumble()
    {
        if (!audioSources.Exists() || localSoundConfig is not { } sounds)
        {
            return;
        }

        activeRumble = audioSources!.GetIdle();
        activeRumble.Loop = true;
        SoundConfig.play(activeRumble, sounds.eyeShieldRumble, SoundPriority.Default, sceneSounds);
        if (activeRumble.Clip is { } clip)
        {
            activeRumble.Time = clip.Length * World.Random.Value();
        }
    }

    private void StopRumble()
    {
        if (activeRumble.Exists())
        {
            activeRumble!.Stop();
        }
    }

    private void SetColliders(bool on)
    {
        for (var i = 0; i < shieldPieces.Length; i++)
        {
            if (shieldPieces[i].Exists() && shieldPieces[i].Entity.Get<Collider>() is { } collider)
            {
                collider.Enabled = on;
            }
        }
    }

    private void SetRenderers(bool on)
    {
        for (var i = 0; i < renderers.Length; i++)
        {
            if (renderers[i].Exists())
            {
                renderers[i]!.Enabled = on;
            }
        }
    }

    private void PlayClip(string clip)
    {
        if (diskPiecesAnimation.Exists() && diskPiecesAnimation!.Has(clip))
        {
            diskPiecesAnimation.Play(clip);
        }
    }

    private static void PlayDefault(SpritePlayer? sprite)
    {
        if (sprite.Exists() && sprite!.DefaultClip is { } clip && sprite.Has(clip))
        {
            sprite.Play(clip);
        }
    }
}
