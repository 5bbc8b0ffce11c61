using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.SoundSets;

namespace Brassholm.BossesFinal;

/// <summary>
/// The King's seat and the conductor of the crown phases: it blinks before the fight, notices the player and launches
/// the crown, follows the flying crown with its gaze, teleports out when the crown's phase ends (the King teleports in
/// at its place) and back in when the King opens stage two or three.
/// </summary>
public class Throne : KingBossElement
{
    /// <summary>The idle blink.</summary>
    public const string PreFightBlinkClip = "PreFightBlink";

    /// <summary>Played when the fight starts; the music and the crown follow its end.</summary>
    public const string NoticePlayerClip = "NoticePlayer";

    /// <summary>Played at each launch of the crown.</summary>
    public const string SendCrownClip = "SendCrown";

    /// <summary>The gaze straight ahead.</summary>
    public const string LookForwardClip = "LookForward";

    /// <summary>The gaze to the left.</summary>
    public const string LookLeftClip = "LookLeft";

    /// <summary>The gaze to the right.</summary>
    public const string LookRightClip = "LookRight";

    /// <summary>Played when the crown's phase ends.</summary>
    public const string TeleportOutClip = "TeleportOut";

    /// <summary>Played when the King comes back.</summary>
    public const string TeleportInClip = "TeleportIn";

    /// <summary>The empty throne.</summary>
    public const string ThroneBlankClip = "ThroneBlank";

    /// <summary>Seconds into "SendCrown" at which the crown leaves.</summary>
    public const double CrownLeaveDelay = 0.2;

    /// <summary>Seconds after a teleport clip before the next step.</summary>
    public const double AfterTeleportDelay = 0.1;

    /// <summary>Distance in x beyond which the gaze turns to the crown.</summary>
    public const float GazeDistance = 1;

    /// <summary>The gaze.</summary>
    public enum LookDirection
    {
        Left = 0,
        Mid = 1,
        Right = 2,
    }

    /// <summary>The crown it launches.</summary>
    public Crown? crown;

    /// <summary>The King.</summary>
    public King? king;

    /// <summary>The throne's look.</summary>
    public SpritePlayer? sprite;

    /// <summary>The King-fight sounds.</summary>
    [NotSerialized]
    public KingSounds? localSoundConfig;

    /// <summary>The scene's clip store, taken at start.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The pool on the throne's object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>True while the crown flies and the gaze follows it.</summary>
    [NotSerialized]
    public bool controllingCrown;

    /// <summary>The current gaze.</summary>
    [NotSerialized]
    public LookDirection lookDirection = LookDirection.Mid;

    private Action? launchCrown, startControlling, releaseCrown, handOverToKing, afterNotice;

    /// <inheritdoc />
    public override void ResetFight()
    {
        Play(PreFightBlinkClip);
        StopAllRoutines();
        controllingCrown = false;
        lookDirection = LookDirection.Mid;
        StartRoutine(BlinkLoop(), nameof(BlinkLoop));
    }

    /// <inheritdoc />
    public override void StartFight()
    {
        StopAllRoutines();
        KingBossFightManager.manager?.StartStageOne();
        if (crown.Exists())
        {
            crown!.NoticePlayer();
        }

        Play(NoticePlayerClip);
        Delay(ClipLength(NoticePlayerClip), afterNotice ??= AfterNotice);
    }

    /// <inheritdoc />
    public override void StartStageTwo() => ComeBack(faster: false);

    /// <inheritdoc />
    public override void StartStageThree() => ComeBack(faster: true);

    /// <inheritdoc />
    public override void CrownDead()
    {
        KingBossFightManager.manager?.SpinnersOff();
        controllingCrown = false;
        Play(TeleportOutClip);
        Delay(ClipLength(TeleportOutClip) + AfterTeleportDelay, handOverToKing ??= HandOverToKing);
    }

    /// <summary>Sends the crown out: it leaves 0.2 s into "SendCrown", and the gaze follows it once the clip ends.</summary>
    public void LaunchCrown()
    {
        PlayCrownLiftOff();
        Play(SendCrownClip);
        Delay(ClipLength(SendCrownClip), startControlling ??= StartControlling);
        Delay(CrownLeaveDelay, releaseCrown ??= ReleaseCrown);
    }

    /// <summary>Shows the empty throne.</summary>
    public void BlankThrone() => Play(ThroneBlankClip);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time, unless a reset comes first.</summary>
    public RoutineHandle Delay(double seconds, Action action) => Waiter.Start(this, seconds, action);

    /// <summary>Blinks after a random wait of up to 4 s, then waits for the next blink.</summary>
    public IEnumerator<Wait> BlinkLoop()
    {
        while (true)
        {
            yield return Wait.Seconds(4 * World.Random.Value());
            Play(PreFightBlinkClip);
        }
    }

    protected override void OnWake()
    {
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.king;
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnFixedStep()
    {
        if (!controllingCrown || !crown.Exists())
        {
            return;
        }

        var crownX = crown!.Entity.Position.X;
        var throneX = Entity.Position.X;
        var d = MathF.Abs(crownX - throneX);
        if (d < GazeDistance)
        {
            Look(LookDirection.Mid, LookForwardClip);
        }
        else if (d > GazeDistance)
        {
            if (crownX > throneX)
            {
                Look(LookDirection.Right, LookRightClip);
            }
            else
            {
                Look(LookDirection.Left, LookLeftClip);
            }
        }
    }

    private void Look(LookDirection direction, string clip)
    {
        if (lookDirection != direction)
        {
            lookDirection = direction;
            Play(clip);
        }
    }

    private void ComeBack(bool faster)
    {
        if (faster)
        {
            KingBossFightManager.manager?.SpinnersDoubleSpeed();
        }
        else
        {
            KingBossFightManager.manager?.SpinnersOn();
        }

        if (crown.Exists())
        {
            crown!.KingIsBack();
        }

        Play(TeleportInClip);
        Delay(ClipLength(TeleportInClip) + AfterTeleportDelay, launchCrown ??= LaunchCrown);
    }

    private void AfterNotice()
    {
        KingBossFightManager.manager?.StartMusic();
        LaunchCrown();
    }

    private void StartControlling() => controllingCrown = true;

    private void ReleaseCrown()
    {
        if (!crown.Exists())
        {
            return;
        }

        crown!.Entity.SetActive(true);
        crown.MoveIn();
    }

    private void HandOverToKing()
    {
        if (crown.Exists())
        {
            crown!.TeleportWithKing();
        }

        if (king.Exists())
        {
            king!.TeleportIn();
        }

        BlankThrone();
    }

    private void Play(string clip)
    {
        if (sprite.Exists())
        {
            sprite!.Play(clip);
        }
    }

    private double ClipLength(string clip) => sprite.Exists() ? sprite!.LengthOf(clip) : 0;

    private void PlayCrownLiftOff() => PlayKing(localSoundConfig?.crownLiftOff);

    private void PlayKing(SoundGroupOneFadeAble? group)
    {
        if (audioSources.Exists())
        {
            SoundConfig.play(audioSources!.GetIdle(), group, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
        }
    }
}
