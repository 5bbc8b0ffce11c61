using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.SoundSets;

namespace Brassholm.BossesFinal;

/// <summary>
/// The fake security figure met before the King: it deflects the player's staff once, then lets its floor fall piece
/// by piece and teleports away. Its floor stays down for good once the father's barrier is open.
/// </summary>
public partial class KingFakeSecSys : SceneBehaviour
{
    /// <summary>World x beyond which a player at the end of the deflection releases the floor.</summary>
    public const float FloorReleaseX = 1483.3f;

    /// <summary>Seconds from the release to the floor breaking.</summary>
    public const double FloorBreakDelay = 0.4;

    /// <summary>Seconds from the floor breaking to the teleport out.</summary>
    public const double TeleportOutDelay = 3;

    /// <summary>The figure.</summary>
    public SpritePlayer? sprite;

    /// <summary>The blast where the staff beam hits it.</summary>
    public SpritePlayer? impactBlast;

    /// <summary>The electric overlay.</summary>
    public SpritePlayer? elecSprite;

    /// <summary>The figure's sound player.</summary>
    public FakeKingSounds? fakeKingSounds;

    /// <summary>The burst when the floor breaks.</summary>
    public ParticleSpawner? tempKingFloorReleaseParticles;

    /// <summary>Origin and direction of the deflected beam.</summary>
    public Entity? staffOriginPoint;

    /// <summary>The object kept at the deflected beam's hit point.</summary>
    public Entity? staffMurderBeamPrefab;

    /// <summary>The object of its front staff detector.</summary>
    public Entity? forwardDetector;

    /// <summary>Local x of the detector moved forward.</summary>
    public float maxReflectorDistance = -1.39563f;

    /// <summary>Local x of the detector at rest.</summary>
    public float minReflectorDistance = -0.4046631f;

    /// <summary>The floor goes when the player comes closer than this.</summary>
    public float floorReleaseDistance = 5;

    /// <summary>Seconds between two released pieces.</summary>
    public float floorReleaseTweenTime = 0.05f;

    /// <summary>The floor pieces, in release order.</summary>
    public PhysicsBody[] sortedFloorPieces = [];

    /// <summary>The intact floor, shown while the pieces are in place.</summary>
    public Entity? wholeFloorPiece;

    /// <summary>World positions of the pieces, recorded at wake-up.</summary>
    [NotSerialized]
    public Vector3[] floorPiecesPositions = [];

    /// <summary>World Euler angles of the pieces, recorded at wake-up.</summary>
    [NotSerialized]
    public Vector3[] floorPiecesEulers = [];

    /// <summary>Where the staff beam hits the figure.</summary>
    [NotSerialized]
    public Vector3 currentImpactPosition;

    /// <summary>The charge of the player's staff beam.</summary>
    [NotSerialized]
    public Charge currentStaffCharge;

    /// <summary>The figure deflects.</summary>
    [NotSerialized]
    public bool beamUpdate;

    /// <summary>The deflected beam.</summary>
    [NotSerialized]
    public StaffBeam? currentStaffBeam;

    /// <summary>The object at the deflected beam's hit point.</summary>
    [NotSerialized]
    public Entity? currentStaffMurderPoint;

    /// <summary>Angle of the deflected beam in degrees.</summary>
    [NotSerialized]
    public float currentDeflectAngle = -35;

    /// <summary>The floor has been released.</summary>
    [NotSerialized]
    public bool floorReleased;

    /// <summary>The figure still reacts to a staff hit.</summary>
    [NotSerialized]
    public bool canRecieve = true;

    /// <summary>The security sounds.</summary>
    [NotSerialized]
    public KingSecuritySounds? localSoundConfig;

    /// <summary>The scene's clip store, taken at start.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>Its own pool.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    private Action<SavedGameState>? applyInit, applyReset;
    private Action? afterAppear, floorBreak, teleportOut, afterRelease, gone;

    /// <inheritdoc />
    public override void OnSceneInit() => SavedGame.Load(applyInit ??= ApplyInit);

    /// <inheritdoc />
    public override void OnSceneExit() => Reset();

    /// <summary>Puts the floor back unless the father's barrier is open, and hides the figure, ready to deflect again.</summary>
    public void Reset()
    {
        SavedGame.Load(applyReset ??= ApplyReset);
        SetActive(forwardDetector, false);
        floorReleased = false;
        canRecieve = true;
        Play(King.BlankClip);
        if (impactBlast.Exists())
        {
            impactBlast!.Stop();
            // Between deflections the blast rests blank, not on its first spark hanging in the air.
            impactBlast.ShowFrame(King.ImpactDeflectEndClip, 0);
        }

        currentDeflectAngle = King.StartDeflectAngle;
        if (fakeKingSounds.Exists())
        {
            fakeKingSounds!.ResetSounds();
        }
    }

    /// <summary>
    /// A challenge starts its player in the arena past the figure's walkway: the figure's welcome belongs to the way
    /// in, and in a challenge it neither shows nor lets its floor fall.
    /// </summary>
    public static bool Spared => SavedGame.InChallenge;

    /// <summary>Teleports in and then waits with its detector on.</summary>
    public void Appear()
    {
        if (Spared)
        {
            return;
        }

        Play(King.TeleportInClip);
        if (fakeKingSounds.Exists())
        {
            fakeKingSounds!.TeleportInSound();
        }

        Delay(sprite.Exists() ? sprite!.LengthOf(King.TeleportInClip) : 0, afterAppear ??= AfterAppear);
    }

    /// <summary>An animation event: releases the floor.</summary>
    public void FakeEnergyAttack() => ReleaseFloor();

    /// <summary>Lets the floor fall, once per reset.</summary>
    public void ReleaseFloor()
    {
        if (floorReleased || Spared)
        {
            return;
        }

        Play(ReleaseFloorClip);
        floorReleased = true;
        canRecieve = false;
        Delay(FloorBreakDelay, floorBreak ??= ActualFloorRelease);
        Delay(sprite.Exists() ? sprite!.LengthOf(ReleaseFloorClip) : 0, afterRelease ??= AfterRelease);
    }

    /// <summary>Teleports away: once its clip has played the figure is gone, as it was before it appeared.</summary>
    public void TeleportOut()
    {
        if (fakeKingSounds.Exists())
        {
            fakeKingSounds!.TeleportOutSound();
        }

        Play(King.TeleportOutClip);
        Delay(sprite.Exists() ? sprite!.LengthOf(King.TeleportOutClip) : 0, gone ??= Gone);
    }

    /// <summary>Plays a clip on the figure and its electric twin where the overlay has one.</summary>
    public void Play(string clip)
    {
        if (sprite.Exists())
        {
            sprite!.Play(clip);
        }

        if (elecSprite.Exists() && elecSprite!.Has(clip + King.ElecSuffix))
        {
            elecSprite.Play(clip + King.ElecSuffix);
        }
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time, unless its routines stop first.</summary>
    public RoutineHandle Delay(double seconds, Action action) => Waiter.Start(this, seconds, action);

    /// <summary>Drops the pieces one after another.</summary>
    public IEnumerator<Wait> ControlledFloorRelease()
    {
        SetActive(wholeFloorPiece, false);
        for (var i = 0; i < sortedFloorPieces.Length; i++)
        {
            if (sortedFloorPieces[i].Exists())
            {
                sortedFloorPieces[i].Kind = BodyKind.Dynamic;
                sortedFloorPieces[i].UseGravity = true;
            }

            yield return Wait.Seconds(Waiter.Seconds(floorReleaseTweenTime));
        }
    }

    protected override void OnWake()
    {
        localSoundConfig = SoundConfig.config?.kingSecurity;
        audioSources = AudioSourcePool.On(Entity);
        floorPiecesPositions = new Vector3[sortedFloorPieces.Length];
        floorPiecesEulers = new Vector3[sortedFloorPieces.Length];
        for (var i = 0; i < sortedFloorPieces.Length; i++)
        {
            if (sortedFloorPieces[i].Exists())
            {
                floorPiecesPositions[i] = sortedFloorPieces[i].Entity.Position;
                floorPiecesEulers[i] = sortedFloorPieces[i].Entity.EulerAngles;
            }
        }
    }

    protected override void OnStart()
    {
        sceneSounds = Entity.Root.Get<SceneSounds>();
        Reset();
    }

    protected override void OnStep()
    {
        if (beamUpdate)
        {
            FakeStaffRay();
            var n = King.DeflectFrame(currentDeflectAngle);
            if (sprite.Exists())
            {
                sprite!.ShowFrame(King.DeflectHoldPushClip, n);
            }

            if (elecSprite.Exists())
            {
                elecSprite!.ShowFrame(King.DeflectHoldPushClip + King.ElecSuffix, n);
            }
        }

        if (!floorReleased && Player.player is { } player && Vector3.Distance(player.Entity.Position, Entity.Position) < floorReleaseDistance)
        {
            ReleaseFloor();
        }
    }

    private void ApplyInit(SavedGameState state)
    {
        if (!IsAlive || (state.openBarriers & Barrier.Father) == 0)
        {
            return;
        }

        floorReleased = true;
        for (var i = 0; i < sortedFloorPieces.Length; i++)
        {
            if (sortedFloorPieces[i].Exists())
            {
                sortedFloorPieces[i].Entity.SetActive(false);
            }
        }

        SetActive(wholeFloorPiece, false);
    }

    private void ApplyReset(SavedGameState state)
    {
        if (!IsAlive || (state.openBarriers & Barrier.Father) != 0)
        {
            return;
        }

        for (var i = 0; i < sortedFloorPieces.Length && i < floorPiecesPositions.Length; i++)
        {
            var piece = sortedFloorPieces[i];
            if (!piece.Exists())
            {
                continue;
            }

            piece.Kind = BodyKind.Kinematic;
            piece.UseGravity = false;
            piece.Entity.SetActive(true);
            piece.Entity.Position = floorPiecesPositions[i];
            piece.Entity.Rotation = EulerMath.FromEuler(floorPiecesEulers[i]);
        }

        SetActive(wholeFloorPiece, true);
    }

    // The clip's last frame shows the figure still; the empty clip takes it away.
    private void Gone()
    {
        Play(King.BlankClip);
        SetActive(forwardDetector, false);
    }

    private void AfterAppear()
    {
        if (sprite.Exists() && !sprite!.IsPlaying)
        {
            sprite.Play(King.IdleClip);
        }

        SetActive(forwardDetector, true);
    }

    private void ActualFloorRelease()
    {
        if (audioSources.Exists())
        {
            SoundConfig.play(audioSources!.GetIdle(), localSoundConfig?.floorBreak, SoundPriority.Default, sceneSounds);
        }

        if (tempKingFloorReleaseParticles.Exists())
        {
            tempKingFloorReleaseParticles!.Play();
        }

        StartRoutine(ControlledFloorRelease(), nameof(ControlledFloorRelease));
        Delay(TeleportOutDelay, teleportOut ??= TeleportOut);
    }

    private void AfterRelease()
    {
        if (sprite.Exists())
        {
            sprite!.Play(King.IdleClip);
        }
    }

    private static void SetActive(Entity? entity, bool on)
    {
        if (entity.Exists())
        {
            entity!.SetActive(on);
        }
    }
}
