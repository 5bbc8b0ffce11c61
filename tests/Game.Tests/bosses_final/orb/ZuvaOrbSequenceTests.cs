/*
 * Checks the ending played after the orb boss's defeat: quake, fade to black, save, scene swap,
 * crash, second fade and return of control. OrbEnding builds the world and logs each stage as
 * text; Play gives the start time and RunToEnd steps until the sequence finishes. Tests then
 * compare logged times or inspect the final world. TimeOf gives NaN for a stage that has not been
 * logged, which several checks and waits rely on.
 */
using System;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class ZuvaOrbSequenceTests
{
    /// <summary>
    /// Frame lengths and fade speeds; the first black point comes 1 + 1 / fade speed seconds after the start, so the
    /// first case reaches it before the scene swap's 1.5 s, the second after them and the others about at them.
    /// </summary>
    public static TheoryData<long, float> Timings => new()
    {
        { 16_666_667, 2.5f },
        { 33_333_333, 1.6f },
        { 20_000_000, 2f },
        { 6_944_444, 2f },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void The_stages_run_in_order_and_the_scenes_are_swapped_only_after_the_defeat_is_saved(long frameLength, float fadeSpeed)
    {
        using var e = new OrbEnding(frameLength, fadeSpeed);
        var start = e.Play();
        e.RunToEnd();

        var frame = e.Boss.World.Clock.DeltaTime;
        var tolerance = (2 * frame) + 0.001;
        var firstBlack = 1 + (1 / fadeSpeed);
        // The swap waits for both the 1.5 s mark and the black screen. At fade speed 2.5 black
        // comes at 1.4 s and the swap at 1.5 s; at 1.6 both come at 1.625 s.
        var swap = Math.Max(1.5, firstBlack);
        // Each number is the delay after the previous stage, not after the start, and 0 means the
        // same moment within the tolerance. The fade back runs at three times the fade speed, so
        // at 2.5 it takes about 0.133 s.
        e.AssertStages(
            start,
            tolerance,
            (0.0, "camera QuakeExtreme"),
            (1, "detached"),
            (firstBlack - 1, "black"),
            (0, "save KelmeriksOrb"),
            (0, "hidden"),
            (0, "menu blocked"),
            (0, "blocked"),
            (swap - firstBlack, "camera fixed"),
            (0, "shaft gone"),
            (0, "trial run in"),
            (0.5, "floor off"),
            (1 / (3 * fadeSpeed), "clear"),
            (0, "camera QuakeExtreme"),
            (0.5, "camera free"),
            (0, "rubble"),
            (0, "smoke"));

        // The unclamped alpha ends the fade back up to one step below 0, and the slow last fade starts from there.
        var crash = e.Boss.TimeOf("smoke", start);
        // Searched from the crash onwards, because the first black point would be found otherwise.
        var secondBlack = e.Boss.TimeOf("black", crash);
        var lastFade = 6 + OrbEnding.CutScene + (3 / fadeSpeed);
        // The extra nine frames cover the overshoot: one step of the fade back is 3 times the fade
        // speed per frame, and the last fade climbs at a third of that speed, so making up one
        // step takes 3 / (1/3) = 9 frames.
        Assert.InRange(secondBlack - crash, lastFade - tolerance, lastFade + (9 * frame) + (2 * tolerance));
        e.AssertStages(
            secondBlack,
            tolerance,
            (2.0, "shown"),
            (0, "menu free"),
            (0, "unblocked"),
            (0, "checkpoint"),
            (0, "barrier down"),
            (1 / fadeSpeed, "clear"),
            (0, "ended"));
        // The stage list checks order and times; these counts make sure that saving, hiding and
        // fixing the camera were not repeated.
        Assert.Single(e.Boss.Since(start, "save"));
        Assert.Single(e.Boss.Since(start, "hidden"));
        Assert.Single(e.Boss.Since(start, "camera fixed"));
    }

    [Fact]
    public void At_the_end_the_player_stands_visible_with_the_new_checkpoint_and_the_sequence_is_gone_with_its_fade_screen()
    {
        using var e = new OrbEnding();
        // Fetched before playing, because the sequence removes the shaft scene and the final check
        // needs the reference.
        var shaftScene = e.Shaft.Get<Scene>()!;
        e.Play();
        e.RunToEnd();
        // Gives the removal of the sequence and its fade screen time to take effect after the end.
        e.Boss.Run(0.5);

        Assert.True(e.Body.Enabled);
        Assert.False(e.Spare.Enabled, "a renderer that was off before stays off");
        Assert.True(e.Player.Grounded);
        Assert.Equal(OrbEnding.EndX, e.Player.Entity.Position.X, 0.1f);
        Assert.Equal(0, e.Player.Entity.Position.Z);
        Assert.Equal(SceneIndexRegister.GetIndex(ZuvaOrbSequence.TrialRunScene), SavedGame.Current!.sceneIndex);
        // defeatedBosses is a set of flags, so it is masked first and other bosses in the save do
        // not affect the result.
        Assert.Equal(Boss.KelmeriksOrb, SavedGame.Current.defeatedBosses & Boss.KelmeriksOrb);
        Assert.Empty(e.Rig.rails);
        Assert.False(e.Visuals.ActiveSelf);
        Assert.False(e.Fade.Exists());
        Assert.Null(ZuvaOrbSequence.controller);
        Assert.DoesNotContain(shaftScene, Scene.allScenes);
        Assert.Contains(Scene.allScenes, s => s.Entity.Name == ZuvaOrbSequence.TrialRunScene);
        Assert.Contains(Scene.allScenes, s => s.Entity.Name == ZuvaOrbSequence.TowerScene);
    }

    [Fact]
    public void The_camera_fix_holds_from_the_swap_to_the_crash_while_the_player_stands_on_the_new_floor_not_watching()
    {
        using var e = new OrbEnding();
        e.Play();
        // A stage not yet logged gives NaN, and NaN >= 0 is false, so this waits until the entry
        // exists.
        e.Boss.RunUntil(() => e.Boss.TimeOf("camera fixed") is >= 0, 3, "the camera fix");
        var fixedAt = e.Now;
        e.Boss.RunUntil(() => e.Boss.TimeOf("floor off") is >= 0, 1, "the new floor");
        var standing = 0;
        // The negated pattern is true for NaN, so the loop runs until the rubble is logged.
        // Writing it as < 0 would end it at once.
        while (e.Boss.TimeOf("rubble") is not >= 0)
        {
            // An infinite transition start time marks the camera as released, as the check after
            // the loop confirms.
            Assert.False(float.IsPositiveInfinity(e.Rig.transitionStartTime), "the fix ended before the crash\n" + e.Boss.Describe());
            Assert.False(e.Player.IsWatching());
            standing += e.Player.Grounded ? 1 : 0;
            e.Boss.RunFrame();
        }

        Assert.True(standing > 10, "the player stood on the new floor while the camera was fixed");
        Assert.True(float.IsPositiveInfinity(e.Rig.transitionStartTime));
        // From the swap to the crash the stages add up to 0.5 s, the fade back and 0.5 s; at fade
        // speed 2 the fade takes 1/6 s, giving 1.17 s.
        Assert.Equal(1.17, e.Now - fixedAt, 0.05);
    }

    [Fact]
    public void Without_the_persistent_rubble_a_warning_asks_whether_saving_failed_and_the_sequence_goes_on()
    {
        using var e = new OrbEnding(withRubble: false);
        e.Boss.Test.Expect(ZuvaOrbSequence.MissingRubbleWarning);
        e.Play();
        e.RunToEnd();

        Assert.Contains(ZuvaOrbSequence.MissingRubbleWarning, e.Boss.Test.Messages(LogLevel.Warning));
        // The checkpoint comes late in the sequence, so its being logged shows that the missing
        // rubble stopped nothing.
        Assert.False(double.IsNaN(e.Boss.TimeOf("checkpoint")));
    }

    [Fact]
    public void A_second_play_while_the_sequence_runs_changes_nothing()
    {
        using var e = new OrbEnding();
        var start = e.Play();
        // After 1.2 s the shaft has been detached at 1 s but the scenes are not swapped before 1.5
        // s, so a restart would repeat the detaching and load the trial run twice.
        e.Boss.Run(1.2);
        e.Sequence.Play(e.FallingRail, e.MainRail);
        e.RunToEnd();

        var trialRuns = 0;
        foreach (var root in e.World.Roots)
        {
            trialRuns += root.Name == ZuvaOrbSequence.TrialRunScene ? 1 : 0;
        }

        Assert.Equal(1, trialRuns);
        Assert.Single(e.Boss.Since(start, "detached"));
        // One run quakes twice, at the start and at the crash, so 2 is the count of a single
        // undisturbed run.
        Assert.Equal(2, e.Boss.Since(start, "camera QuakeExtreme").Count);
    }

    [Fact]
    public void A_sequence_not_placed_directly_under_a_scene_root_reports_it_and_destroys_nothing()
    {
        using var e = new OrbEnding();
        var holder = e.World.CreateEntity("Holder", e.Shaft);
        // Puts an extra level between the sequence and its scene root, which breaks the placement
        // the cleanup relies on.
        e.Sequence.Entity.SetParent(holder);
        e.Boss.Test.Expect("was not placed directly under a scene root");
        e.Play();
        e.RunToEnd();

        Assert.Contains(e.Boss.Test.Messages(LogLevel.Error), m => m.Contains("/912OrbShaft/Holder is left in place", System.StringComparison.Ordinal));
        Assert.True(holder.Exists());
        Assert.True(e.Shaft.Exists());
        // The misplacement is reported, yet the player still gets the checkpoint.
        Assert.False(double.IsNaN(e.Boss.TimeOf("checkpoint")));
    }

    [Fact]
    public void The_guardians_fall_end_hands_over_to_the_sequence()
    {
        using var a = new OrbArena();
        var sequence = a.World.CreateEntity("Sequence").Add<ZuvaOrbSequence>();
        a.Boss.Test.Expect("Orb ending");
        // The sequence registers itself when added; the boss is given no reference to it and has
        // to find it through this field.
        Assert.Same(sequence, ZuvaOrbSequence.controller);

        a.Orb.EndFallSequence();

        // Checked without running a frame, so the sequence must count as playing as soon as the
        // boss's call returns.
        Assert.True(sequence.IsPlaying);
    }
}
