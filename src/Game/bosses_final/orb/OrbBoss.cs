using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Presentation;
using Brassholm.SoundSets;

namespace Brassholm.BossesFinal;

/// <summary>
/// The orb guardian: a giant eye behind a four-piece shield, woken by the player, fought in three stages (shield
/// pieces, mega beam, bare eye) and reset whenever its scene turns off.
/// </summary>
public partial class OrbBoss : SceneBehaviour
{
    /// <summary>The fight's secondary music layer.</summary>
    public OrbSecondaryMusicTrigger? secondaryMusicController;

    /// <summary>The camera rail of the fall.</summary>
    public CameraRail? fallingRail;

    /// <summary>The camera rail of the arena.</summary>
    public CameraRail? mainRail;

    /// <summary>The sclera disk pieces; their texture offsets follow the player.</summary>
    public Drawable[] eyeDiskScleraPieces = [];

    /// <summary>The outer ring's pieces.</summary>
    public ShieldPiece[] outerLayerPieces = [];

    /// <summary>Degrees per second of every shield turn.</summary>
    public float shieldRotateSpeed = 30;

    /// <summary>Impulse factor of the outer-ring burst.</summary>
    public float outerLayerExplosionForce = 70;

    /// <summary>Factor on the eye's charge rate.</summary>
    public float eyeChargeMultiplier = 1;

    /// <summary>Seconds of the timed fall steps.</summary>
    public float lengthOfFallSequence = 10;

    /// <summary>Sclera overlay showing the eye's charge.</summary>
    public Drawable? scleraOverlayRed;

    /// <summary>Sclera overlay that pulses.</summary>
    public Drawable? scleraOverlayBlue;

    /// <summary>Body overlay whose tint alpha shows the eye's charge.</summary>
    public Drawable? mainBodyChargeOverlay;

    /// <summary>The pupil and iris.</summary>
    public OrbPupil? pupil;

    /// <summary>Shield and eyelids of the eye.</summary>
    public PropertyClipPlayer? eyeShield;

    /// <summary>The turning shield, turned about its z axis.</summary>
    public Entity? eyeShieldRoot;

    /// <summary>The outer ring, spun during the mega beam charge.</summary>
    public Entity? eyeShieldOuterRoot;

    /// <summary>The eye beam.</summary>
    public Entity? eyeBeam;

    /// <summary>The eye beam's clip player.</summary>
    public PropertyClipPlayer? eyeBeamAnim;

    /// <summary>The mega beam, with its clip player.</summary>
    public Entity? eyeMegaBeam;

    /// <summary>Keeps the guardian below the falling player.</summary>
    public OrbFallSpring? springConstraint;

    /// <summary>Destroyed when the fall ends.</summary>
    public Entity[] thingsToDeleteAfterFallEnd = [];

    /// <summary>Electric crackle over the eye.</summary>
    public SpritePlayer? electricOrbAnimation;

    /// <summary>Plays when a life is lost and at the debris events.</summary>
    public ParticleSpawner? shakeParticles;

    /// <summary>Emits where the staff beam hits the bare eye.</summary>
    public ParticleSpawner? loopingHurtParticles;

    /// <summary>Plays during the fall.</summary>
    public ParticleSpawner? fallingParticles;

    /// <summary>Smoke of the floor crash.</summary>
    public ParticleSpawner? floorCrashSmoke;

    /// <summary>Smoke of a burst shield piece.</summary>
    public ParticleSpawner? smokeParticles;

    /// <summary>Smoke of a charged eye; its rate follows the charge.</summary>
    public ParticleSpawner? chargeSmoke;

    /// <summary>Crash particles on the left during the fall.</summary>
    public ParticleSpawner? crashParticlesLeft;

    /// <summary>Crash particles on the right during the fall.</summary>
    public ParticleSpawner? crashParticlesRight;

    /// <summary>The first cable breaking.</summary>
    public SpritePlayer? cable1;

    /// <summary>The second cable breaking.</summary>
    public SpritePlayer? cable2;

    /// <summary>The third cable breaking.</summary>
    public SpritePlayer? cable3;

    /// <summary>Explosion at the first lost cable.</summary>
    public SpritePlayer? sparkExplosionLeft;

    /// <summary>Explosion at the second lost cable.</summary>
    public SpritePlayer? sparkExplosionRight;

    /// <summary>Explosion at the third cable.</summary>
    public SpritePlayer? sparkExplosionMid;

    /// <summary>First dying explosion.</summary>
    public SpritePlayer? dyingExplosion1;

    /// <summary>Second dying explosion.</summary>
    public SpritePlayer? dyingExplosion2;

    /// <summary>Loop of the turning shield.</summary>
    public SoundSource? frameRotationSource;

    /// <summary>Hiss of a charged eye.</summary>
    public SoundSource? damagePsshSource;

    /// <summary>Sound of both beams.</summary>
    public SoundSource? beamSoundSource;

    /// <summary>Texture-offset units per frame of the sclera.</summary>
    public float scleraMovementSpeed = 0.007f;

    /// <summary>The four shield pieces.</summary>
    public OrbStaffReciever[] eyeStaffRecievers = [];

    /// <summary>The magnet arms.</summary>
    public PropertyClipPlayer? magnetArms;

    /// <summary>The floor kill field, with its clip player.</summary>
    public Entity? floorKillField;

    /// <summary>The side pushers, with a clip player, renderer and collider.</summary>
    public Entity? sidePusherObject;

    /// <summary>The body's kill volume.</summary>
    public Collider? mainBodyKillZone;

    /// <summary>The arena light.</summary>
    public PropertyClipPlayer? blackOverlay;

    /// <summary>Idle motion of the guardian, with its clip player.</summary>
    public Entity? gorbIdleParent;

    /// <summary>The guardian's own clips.</summary>
    public PropertyClipPlayer? gorb;

    /// <summary>The arena magnets.</summary>
    public FlippableAttractor[] flippableMagnets = [];

    /// <summary>Lightning over the arms when the magnets fail.</summary>
    public SpritePlayer[] lightningOverlayArms = [];

    /// <summary>Development switch: a faster eye charge, honoured only inside the development editor.</summary>
    public bool testMode;

    /// <summary>Development switch: the fight jumps to the fall, honoured only inside the development editor.</summary>
    public bool startAtFall;

    /// <summary>The orb fight's sounds.</summary>
    [NotSerialized]
    public OrbSounds? localSoundConfig;

    /// <summary>The clip store of the guardian's scene.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The pool on the guardian's object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>Source of the spinning attack sound; empty until the first mega beam charge.</summary>
    [NotSerialized]
    public SoundSource? spinningAttackSource;

    /// <summary>The materials of the sclera pieces.</summary>
    [NotSerialized]
    public List<Material> eyeDiskMats = [];

    /// <summary>Texture offset x the sclera moves to.</summary>
    [NotSerialized]
    public float scleraXTarget;

    /// <summary>Texture offset y the sclera moves to.</summary>
    [NotSerialized]
    public float scleraYTarget;

    /// <summary>The sclera follows the player.</summary>
    [NotSerialized]
    public bool canMoveSclera;

    /// <summary>The eye is open and the fight runs.</summary>
    [NotSerialized]
    public bool bossActive;

    /// <summary>The fight has been started.</summary>
    [NotSerialized]
    public bool starting;

    /// <summary>Shield pieces not yet burst.</summary>
    [NotSerialized]
    public int shieldPiecesLeft = 4;

    /// <summary>The shield is turning towards its target.</summary>
    [NotSerialized]
    public bool rotateShield;

    /// <summary>The outer ring spins.</summary>
    [NotSerialized]
    public bool outerShieldRotate;

    /// <summary>The wake-up wobble of the shield runs.</summary>
    [NotSerialized]
    public bool rotateShieldPreBoss;

    /// <summary>The bare eye takes charge from the staff beam.</summary>
    [NotSerialized]
    public bool mainBodyCanRecieve;

    /// <summary>The fall has begun.</summary>
    [NotSerialized]
    public bool falling;

    /// <summary>Euler angles the shield turns to.</summary>
    [NotSerialized]
    public Vector3 eyeShieldRotTarget;

    /// <summary>Local positions of the outer-ring pieces when it woke.</summary>
    [NotSerialized]
    public List<Vector3> outerLayerOriginPositions = [];

    /// <summary>The sclera speed the scene set.</summary>
    [NotSerialized]
    public float originalScleraSpeed;

    /// <summary>The guardian's position when it woke.</summary>
    [NotSerialized]
    public Vector3 originalPosition;

    /// <summary>The eye's charge; above 50 a life is lost.</summary>
    [NotSerialized]
    public float currentCharge;

    /// <summary>Cables left.</summary>
    [NotSerialized]
    public int livesLeft = 3;

    /// <summary>Every collider of the guardian's tree with its enabled flag when it woke.</summary>
    [NotSerialized]
    public List<ColliderState> colliderStates = [];

    /// <summary>Set by a reset, cleared by a fight start; delayed actions falling due meanwhile do nothing.</summary>
    [NotSerialized]
    public bool resetting;

    /// <summary>The save records the orb as defeated.</summary>
    [NotSerialized]
    public bool dead;

    /// <summary>A collider of the guardian with its enabled flag when the guardian woke.</summary>
    public sealed class ColliderState
    {
        /// <summary>The collider.</summary>
        public Collider? collider;

        /// <summary>Its enabled flag when the guardian woke.</summary>
        public bool enabled;
    }

    /// <summary>A piece of the outer ring.</summary>
    public sealed class ShieldPiece
    {
        /// <summary>The piece's body; its object is the piece.</summary>
        public PhysicsBody? rigidbody;

        /// <summary>The burst pushes the piece along the line from the ring's centre to this point.</summary>
        public Entity? forcePoint;

        /// <summary>Played 0.3 s after the burst.</summary>
        public ParticleSpawner? particles;
    }

    /// <summary>An arena magnet that the fight switches on and off.</summary>
    public sealed class FlippableAttractor
    {
        /// <summary>The magnet.</summary>
        public Attractor? attractor;

        /// <summary>Its charge while switched on.</summary>
        public Charge targetCharge;

        /// <summary>Shown while it is on; may be absent.</summary>
        public Entity? fakeGlow;

        /// <summary>Switches the magnet on.</summary>
        public void TurnOn()
        {
            if (attractor.Exists())
            {
                attractor!.SetCharge(targetCharge);
            }

            if (fakeGlow.Exists())
            {
                fakeGlow!.SetActive(true);
            }
        }

        /// <summary>Switches the magnet off.</summary>
        public void TurnOff()
        {
            if (attractor.Exists())
            {
                attractor!.SetCharge(Charge.Neutral);
            }

            if (fakeGlow.Exists())
            {
                fakeGlow!.SetActive(false);
            }
        }
    }
}
