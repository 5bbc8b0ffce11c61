using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Brassholm.SoundSets;

namespace Brassholm.BossesFinal;

/// <summary>
/// The set piece after the orb guardian's final fall: a quake, a fade to black, the guardian's scene swapped for the
/// ending's two scenes, the defeat saved, a crash and a cut scene, a second fade that puts the player at its new start
/// with a new checkpoint, and control handed back. The object leaves the guardian's scene on the way, so it outlives
/// that scene, and destroys itself at the end.
/// </summary>
public partial class ZuvaOrbSequence : Component
{
    /// <summary>Burst played when the sequence starts.</summary>
    public ParticleSpawner? hitBottomParticles;

    /// <summary>Alpha change per second of the fade to black; the fade back runs three times as fast.</summary>
    public float fadeSpeed = 2;

    /// <summary>Full-screen fade object; the alpha of its material's colour is the fade.</summary>
    public Drawable? fadeScreen;

    /// <summary>Where the player is put when the sequence starts.</summary>
    public Entity? targetPlayerPoint;

    /// <summary>The cut-scene timeline played after the crash.</summary>
    public ActorManager? zuvaActorManager;

    /// <summary>Crash rubble.</summary>
    public SpritePlayer? rubble;

    /// <summary>Crash smoke.</summary>
    public SpritePlayer? smoke;

    /// <summary>The floor the player stands on until the new scenes are in.</summary>
    public Collider? fakeFloor;

    /// <summary>Seconds the cut-scene timeline is given before the last fade.</summary>
    public float lengthOfZuvaSequence;

    /// <summary>Seconds the last fade holds at black.</summary>
    public float waitTimeAtBlack = 2;

    /// <summary>Where the player is put for the end of the sequence (its x and y; depth 0).</summary>
    public Entity? playerDeadObject;

    /// <summary>Visuals switched off at the end.</summary>
    public Entity? orbSpecificVisuals;

    /// <summary>The pool of the sequence's own object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The orb fight's sounds.</summary>
    [NotSerialized]
    public OrbSounds? localSoundConfig;

    /// <summary>The clip store on the root of the sequence's hierarchy, taken when it starts.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The scene root the sequence left when it detached.</summary>
    [NotSerialized]
    public Entity? originalScene;

    /// <summary>The fade to black runs.</summary>
    [NotSerialized]
    public bool fadeToBlack;

    /// <summary>The fade back runs.</summary>
    [NotSerialized]
    public bool fadeFromBlack;

    /// <summary>The second half has begun: its black point restores the player, its clear point ends the sequence.</summary>
    [NotSerialized]
    public bool sequenceActive;

    /// <summary>The first camera rail handed to <see cref="Play"/>.</summary>
    [NotSerialized]
    public CameraRail? _rail1;

    /// <summary>The second camera rail handed to <see cref="Play"/>.</summary>
    [NotSerialized]
    public CameraRail? _rail2;

    /// <summary>The player's renderers that were on when the sequence hid the player.</summary>
    [NotSerialized]
    public List<Drawable> deactivatedPlayerRenderers = [];

    // The fade's alpha, kept here so that a sequence without a fade screen still reaches its black and clear points.
    private float alpha;
    private bool played;
    private bool swapDue;
    private bool firstBlackReached;
    private bool swapped;

    /// <summary>The live sequence of the guardian's scene, or nothing.</summary>
    public static ZuvaOrbSequence? controller => SingleInstance<ZuvaOrbSequence>.Instance;

    /// <summary>The sequence has been started.</summary>
    public bool IsPlaying => played;

    /// <summary>
    /// Starts the sequence; the guardian's camera rails are left while they exist. A second call while it runs is
    /// ignored: the fall-end trigger answers every entry of the player.
    /// </summary>
    public void Play(CameraRail? fallingRail, CameraRail? mainRail)
    {
        if (played)
        {
            return;
        }

        played = true;
        if (hitBottomParticles.Exists())
        {
            hitBottomParticles!.Play();
        }

        _rail1 = fallingRail;
        _rail2 = mainRail;
        if (Player.player is { } player && targetPlayerPoint.Exists())
        {
            player.Entity.Position = targetPlayerPoint!.Position;
        }

        PlayCameraClip(QuakeClip, 0);
        ConsoleUtility.CustomRumble(0.6f, 0.2f, 0.5f);
        alpha = fadeScreen.Exists() ? fadeScreen!.Material.Color.A : 0;
        Waiter(1, Detach);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, on the sequence's own object.</summary>
    public RoutineHandle Waiter(double seconds, Action action) => BossesFinal.Waiter.Start(this, seconds, action);

    protected override void OnWake()
    {
        _ = SingleInstance<ZuvaOrbSequence>.Claim(this);
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.orb;
        CheckSettings();
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnStep()
    {
        var delta = (float)World.Clock.DeltaTime;
        if (fadeToBlack)
        {
            SetFadeAlpha(alpha + (delta * fadeSpeed));
            if (alpha >= 1)
            {
                World.Resources.ReleaseUnused();
                fadeToBlack = false;
                if (sequenceActive)
                {
                    HoldAtBlack();
                }
                else
                {
                    FadeComplete();
                }
            }
        }

        if (fadeFromBlack)
        {
            SetFadeAlpha(alpha - (delta * fadeSpeed * 3));
            if (alpha <= 0)
            {
                fadeFromBlack = false;
                if (sequenceActive)
                {
                    HandBack();
                }
                else
                {
                    SceneChangeComplete();
                }
            }
        }
    }

    protected override void OnDestroy() => SingleInstance<ZuvaOrbSequence>.Release(this);

    // Not clamped: each fade ends up to one frame's step past 1 or 0, and the next starts from there.
    private void SetFadeAlpha(float value)
    {
        alpha = value;
        if (fadeScreen.Exists())
        {
            var material = fadeScreen!.Material;
            material.Color = material.Color with { A = value };
        }
    }

    private void CheckSettings()
    {
        if (!fadeScreen.Exists() || !targetPlayerPoint.Exists() || !playerDeadObject.Exists())
        {
            World.Log.Error("Orb ending " + Entity.Path + " needs fadeScreen, targetPlayerPoint and playerDeadObject; without them the screen does not fade or the player is not moved", Entity);
        }
    }
}
