/*
 * Checks the sources that push by time: the animation trigger, looping or one-shot, its pause
 * toggle, and the source that waits for the end-game music. Decor builds the usual piece, in which
 * source, clip player and probe share one object, so each push is logged with its time. Tests set
 * the remaining fields before Wake and then run frames to a chosen game time. Times turns the log
 * back into numbers when gaps matter. The end-game tests also fill static lists on EndGame and
 * Scene, which the source reads or empties.
 */
using System.Collections.Generic;
using System.Globalization;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Presentation;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class TimedSourceTests
{
    [Fact]
    public void The_loop_pushes_after_waits_between_its_bounds_and_fires_nothing_while_a_toggle_holds_it_paused()
    {
        using var w = new PushWorld();
        var (source, clips) = Decor(w, clipLength: 0.5);
        var toggle = w.Object("Toggle").Add<PBAnimationTriggerToggle>();
        toggle.trigger = source;
        w.Wake();

        w.World.RunFramesUntil(40);
        var times = Times(w.Log);
        toggle.OnPushButton();
        // Ends a swing that may still be running, so that a playing clip at the end could only
        // come from a new start.
        clips.Stop();
        var pausedAt = w.Log.Count;
        w.World.RunFramesUntil(60);

        // A gap is at most 3 s plus one frame of 0.02 s, and 40 / 3.02 is 13.2, so at least 13
        // pushes have to fit.
        Assert.True(times.Count >= 13, "pushes: " + times.Count);
        var last = 0.0;
        foreach (var time in times)
        {
            // The first gap is measured from time 0, so the wait before the first push keeps the
            // same bounds. The 0.5 s clip does not lengthen the gaps.
            Assert.InRange(time - last, 1 - 1e-9, 3.02 + 1e-9);
            last = time;
        }

        Assert.Equal(pausedAt, w.Log.Count);
        Assert.False(clips.IsPlaying);
        Assert.True(source.paused);
    }

    [Fact]
    public void The_one_shot_pushes_once_plays_its_clip_and_switches_its_object_off_one_clip_length_later()
    {
        using var w = new PushWorld();
        var (source, clips) = Decor(w, clipLength: 0.5);
        source.fireOnce = true;
        w.Wake();

        w.World.RunFramesUntil(() => w.Log.Count > 0, 200);
        // The run stops at the frame of the push, so the clock now gives the push time from which
        // the clip length is counted.
        var pushed = w.World.Clock.GameTime;
        Assert.True(clips.IsPlayingClip("Sway"));
        w.World.RunFramesUntil(() => !source.Entity.ActiveSelf, 200);

        Assert.Equal(pushed + 0.5, w.World.Clock.GameTime, 6);
        // Runs far beyond the switch-off to show that no second push follows.
        w.World.RunFramesUntil(10);
        Assert.Single(w.Log);
    }

    [Theory]
    [InlineData(CameraRenderingPath.VertexLit, true, false)]
    [InlineData(CameraRenderingPath.VertexLit, false, true)]
    [InlineData(CameraRenderingPath.Forward, true, true)]
    public void On_a_vertex_lit_camera_it_can_push_without_playing(CameraRenderingPath path, bool dontFireIfVertexLit, bool plays)
    {
        using var w = new PushWorld();
        var rig = w.World.CreateEntity("[Camera]");
        // The rig gives its camera the settings' path at its first frame.
        CameraController.currentRenderPath = path;
        rig.Add<CameraController>();
        w.World.CreateEntity("Lens", rig).Add<Camera>();
        var (source, clips) = Decor(w, clipLength: 10);
        source.dontFireIfVertexLit = dontFireIfVertexLit;
        w.Wake();

        // Just past the longest first wait of 3.02 s, so a push has happened, while the 10 s clip
        // it started is still playing.
        w.World.RunFramesUntil(3.1);

        Assert.NotEmpty(w.Log);
        Assert.Equal(plays, clips.IsPlaying);
        Assert.Equal(!plays, source.animationDisabled);
    }

    [Fact]
    public void Without_a_default_clip_the_one_shot_plays_nothing_and_switches_off_at_once()
    {
        using var w = new PushWorld();
        var decor = w.Object("Decor");
        // Equal bounds make the random wait exactly 1 s. With no clip there is no length to wait
        // for, so the object is off soon after the push at 1.00.
        var source = decor.Add<PBAnimationTrigger>();
        (source.fireOnce, source.minimumWaitTime, source.maximumWaitTime) = (true, 1, 1);
        w.Probe(decor);
        w.Wake();

        w.World.RunFramesUntil(1.5);

        Assert.Equal(["1.00 Decor"], w.Log);
        Assert.False(decor.ActiveSelf);
        Assert.Empty(w.Problems());
    }

    [Fact]
    public void A_toggle_on_the_source_s_own_object_is_warned_about()
    {
        using var w = new PushWorld();
        var (source, _) = Decor(w, clipLength: 1);
        var toggle = source.Entity.Add<PBAnimationTriggerToggle>();
        toggle.trigger = source;
        w.Wake();

        Assert.Equal(["PBAnimationTriggerToggle can not be attached to PBAnimationTrigger. Both use OnPushButton event."], w.Problems());
    }

    /// <summary>
    /// A negative musicEnds means no music at all, and the push comes at the first check. With
    /// music gone at 12 s, the next check finds that out and the push follows 5 s later, between 17
    /// and 18 s; the extra second allows for the time between checks.
    /// </summary>
    [Theory]
    [InlineData(-1, 0.0)]
    [InlineData(12, 17.0)]
    public void The_end_game_source_pushes_at_once_or_5_s_after_a_check_finds_the_music_gone(double musicEnds, double push)
    {
        using var w = new PushWorld();
        // Gives the source something to clear: the list has to be empty by the time the test ends.
        Scene.scenesMarkedForDeletion.Add(w.Object("OldScene"));
        EndGame? music = null;
        if (musicEnds >= 0)
        {
            music = w.World.CreateEntity("Music").Add<EndGame>();
            EndGame.transitionObjects.Add(music);
        }

        var menu = w.Object("Menu");
        menu.Add<PBWhenEndGameIsOver>();
        w.Probe(menu);
        w.Wake();
        w.World.RunFrame();
        var start = w.World.Clock.GameTime;
        if (music is not null)
        {
            w.World.RunFramesUntil(start + musicEnds);
            EndGame.transitionObjects.Remove(music);
        }

        w.World.RunFramesUntil(start + 20);

        var pushed = Assert.Single(Times(w.Log)) - start;
        Assert.InRange(pushed, push - 1e-6, push + 1 + 1e-6);
        Assert.Empty(Scene.scenesMarkedForDeletion);
    }

    [Fact]
    public void A_destroyed_music_object_left_in_the_list_counts_as_gone()
    {
        using var w = new PushWorld();
        var music = w.World.CreateEntity("Music").Add<EndGame>();
        EndGame.transitionObjects.Add(music);
        var menu = w.Object("Menu");
        menu.Add<PBWhenEndGameIsOver>();
        w.Probe(menu);
        w.Wake();

        w.World.RunFramesUntil(3.5);
        // The entry stays in the list, so the source has to look at whether the object still
        // exists and not only at the count. The loss at 3.5 s is found at 4.02 s, and 5 s more
        // give 9.02.
        music.Entity.Destroy();
        w.World.RunFramesUntil(20);

        Assert.Equal(["9.02 Menu"], w.Log);
    }

    // A decor piece with a clip player whose default clip "Sway" does not play at start, and a probe.
    private static (PBAnimationTrigger Source, PropertyClipPlayer Clips) Decor(PushWorld w, double clipLength)
    {
        // Wake is left to the caller, so that a test can still change the source before it starts.
        var decor = w.Object("Decor");
        var clips = decor.Add<PropertyClipPlayer>();
        clips.AddClip(new PropertyClip("Sway", [], length: clipLength));
        clips.DefaultClip = "Sway";
        // Otherwise a playing clip would not prove that the source started it.
        clips.PlayDefaultOnStart = false;
        var source = decor.Add<PBAnimationTrigger>();
        w.Probe(decor);
        return (source, clips);
    }

    /// <summary>
    /// Cuts each line at its first space, so "12.34 Decor" gives 12.34 and a label may contain
    /// spaces. A line without a space would throw.
    /// </summary>
    private static List<double> Times(List<string> log) =>
        log.ConvertAll(line => double.Parse(line[..line.IndexOf(' ', System.StringComparison.Ordinal)], CultureInfo.InvariantCulture));
}
