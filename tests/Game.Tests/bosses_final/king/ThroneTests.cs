/*
 * Checks the timing of the Throne: noticing the player, sending the crown, following it with its
 * gaze, and starting later stages. Build pairs a throne with an inactive crown and gives both
 * clips of fixed length, so expected times are simple sums from the moment of the call. The tests
 * run the arena's clock to a round time, call one throne method, and then read when clips first
 * played or how often. Delayed steps are tested by resetting before they fall due and running on
 * past that time.
 */
using System.Numerics;
using Brassholm.BossesFinal;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class ThroneTests
{
    /// <summary>
    /// One length is shorter than the 0.2 s delay and one longer, to show that the delay does not
    /// depend on the clip.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(1.0)]
    public void The_throne_notices_the_player_and_the_crown_leaves_0_2_s_into_the_send_clip_whatever_its_length(double sendLength)
    {
        using var a = new KingArena();
        var (throne, crown) = Build(a, sendLength);
        a.RunUntil(1);

        throne.StartFight();
        // -1 means not seen yet; the loop then keeps the first time each condition held.
        double activeAt = -1, controllingAt = -1;
        while (a.Now < 3)
        {
            a.World.RunFrame();
            activeAt = activeAt < 0 && crown.Entity.ActiveSelf ? a.Now : activeAt;
            controllingAt = controllingAt < 0 && throne.controllingCrown ? a.Now : controllingAt;
        }

        Assert.Equal(1.02, a.FirstTime(Throne.NoticePlayerClip), 6);
        // StartFight is called at 1 s and the notice clip lasts 0.5 s, so the send clip starts at
        // 1.5 s and the crown leaves at 1.7 s.
        Assert.Equal(1.5, a.FirstTime(Throne.SendCrownClip), 6);
        Assert.Equal(1.7, activeAt, 6);
        Assert.Equal(1.7, a.FirstTime(Crown.LaunchTweenClip), 6);
        // Control does wait for the clip's end: 1.6 s with the short clip, even before the crown
        // leaves, and 2.5 s with the long one.
        Assert.Equal(1.5 + sendLength, controllingAt, 6);
    }

    [Fact]
    public void The_gaze_turns_only_beyond_one_unit_and_plays_once_per_change()
    {
        using var a = new KingArena();
        var (throne, crown) = Build(a, 0.5);
        crown.Entity.SetActive(true);
        a.World.RunFrame();
        // Set by hand to skip the launch, since the gaze is tested alone.
        throne.controllingCrown = true;

        // 0.5 and 1 keep the gaze forward, 1.5 turns it right and 3 leaves it there. The step back
        // to 1 turns it forward, 0.5 and 0.2 change nothing, and -2 turns it left.
        foreach (var x in new[] { 0.5f, 1f, 1.5f, 3f, 1f, 0.5f, 0.2f, -2f })
        {
            crown.Entity.Position = new Vector3(x, 5, 0);
            a.World.RunFrames(3);
        }

        Assert.Equal(1, a.Count(Throne.LookRightClip));
        Assert.Equal(1, a.Count(Throne.LookForwardClip));
        Assert.Equal(1, a.Count(Throne.LookLeftClip));
        Assert.Equal(Throne.LookDirection.Left, throne.lookDirection);
        Assert.True(a.FirstTime(Throne.LookRightClip) < a.FirstTime(Throne.LookForwardClip));
    }

    [Fact]
    public void A_reset_cancels_every_delayed_step_and_restarts_the_blinking()
    {
        using var a = new KingArena();
        var (throne, crown) = Build(a, 0.5);
        throne.ResetFight();
        a.RunUntil(10);
        var blinks = a.Count(Throne.PreFightBlinkClip);
        // A range, not an exact count, is all that is asked of the blinking over ten seconds.
        Assert.InRange(blinks, 3, 12);

        throne.StartFight();
        // The reset comes 0.3 s after the start, before the send clip is due at 0.5 s; running on
        // to 13 s shows that it was cancelled.
        a.RunUntil(10.3);
        throne.ResetFight();
        a.RunUntil(13);
        Assert.False(crown.Entity.ActiveSelf);
        Assert.Equal(0, a.Count(Throne.SendCrownClip));
        Assert.True(a.Count(Throne.PreFightBlinkClip) > blinks);

        // The cancelled launch left the crown inactive, so it is switched on by hand for the death
        // that follows.
        crown.Entity.SetActive(true);
        a.World.RunFrame();
        throne.CrownDead();
        a.RunUntil(13.3);
        throne.ResetFight();
        a.RunUntil(15);
        Assert.Equal(0, a.Count(Throne.ThroneBlankClip));
        Assert.Equal(0, crown.currentLevel);
    }

    [Fact]
    public void Stage_two_and_three_raise_their_spinner_event_at_once_and_launch_the_crown_after_the_teleport_clip()
    {
        using var a = new KingArena();
        var (throne, _) = Build(a, 0.5);
        var recorder = a.Recorder("Sticks");
        a.Manager(new Vector3(50, 0, 0), throne, recorder);
        a.RunUntil(1);

        throne.StartStageTwo();
        // Checked before any frame runs, so the event must be raised within the call itself.
        Assert.Equal(["Sticks SpinnersOn"], a.Entries("SpinnersOn"));
        a.RunUntil(1.98);
        // The send clip is due one second after the call, just after the 0.9 s teleport clip; at
        // 1.98 s it must not have started.
        Assert.Equal(0, a.Count(Throne.SendCrownClip));
        a.RunUntil(2);
        Assert.Equal(2.0, a.FirstTime(Throne.SendCrownClip), 6);

        throne.StartStageThree();
        Assert.Single(a.Entries("SpinnersDoubleSpeed"));
    }

    /// <summary>A throne at the origin with clips of 0.5 s ("SendCrown" as given, "TeleportIn" 0.9 s) and an inactive crown.</summary>
    internal static (Throne Throne, Crown Crown) Build(KingArena a, double sendLength)
    {
        // The crown hangs straight above the throne, at X = 0, and is never switched on here;
        // launching it is the throne's task.
        var crownObject = a.Object("Crown", new Vector3(0, 5, 0));
        a.Clips(crownObject, (Crown.IdleClip, 1, []), (Crown.NoticePlayerClip, 0.3, []), (Crown.LaunchTweenClip, 0.4, []), (Crown.MoveInClip, 0.4, []));
        var crown = crownObject.Add<Crown>();
        var throneObject = a.Object("Throne");
        var sprite = a.Sprites(
            throneObject,
            (Throne.PreFightBlinkClip, 0.3),
            (Throne.NoticePlayerClip, 0.5),
            (Throne.SendCrownClip, sendLength),
            (Throne.LookForwardClip, 0.2),
            (Throne.LookLeftClip, 0.2),
            (Throne.LookRightClip, 0.2),
            (Throne.TeleportOutClip, 0.5),
            (Throne.TeleportInClip, 0.9),
            (Throne.ThroneBlankClip, 0.2));
        var throne = throneObject.Add<Throne>();
        (throne.crown, throne.sprite) = (crown, sprite);
        // The throne is switched on only after its crown and sprite are set.
        throneObject.SetActive(true);
        return (throne, crown);
    }
}
