/*
 * Checks sprite clip playback against hand-computed frame indices, times and recorded event calls.
 * Most tests get a world, a player and an event recorder from Build, call Play, then step the
 * world; a frame advances 0.25 s at time scale 1, which is two of the 0.125 s frames that Clip
 * makes. Others load sheets, clips or a template from JSON and check which entries survive and
 * what the log says. Whoever calls Build owns the returned world and must dispose it.
 */
using System.Text.Json;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class SpritePlayerTests
{
    /// <summary>
    /// The recorder shares the player's entity, and its Calls list is what the tests read to see
    /// which frame events fired. Clips are registered but none is started, so State stays unset
    /// until a test calls Play.
    /// </summary>
    private static (World World, SpritePlayer Player, EventRecorder Events) Build(out LogCapture log, params SpriteClip[] clips)
    {
        var world = AnimationFixture.NewWorld(out log);
        var entity = world.CreateEntity("Sprite");
        var events = entity.Add<EventRecorder>();
        var player = entity.Add<SpritePlayer>();
        foreach (var clip in clips)
        {
            player.AddClip(clip);
        }

        return (world, player, events);
    }

    /// <summary>Four frames of 0.125 s, each marking its index when entered.</summary>
    private static SpriteClip Clip(string name, SpriteWrap wrap, int frames = 4)
    {
        // The clip's length is frames × 0.125 s, so the default four frames last 0.5 s. Binary
        // floating point holds 0.125 exactly, which lets the tests compare times with plain
        // equality; a length such as 0.1 would need a tolerance.
        var list = new SpriteClipFrame[frames];
        for (var i = 0; i < frames; i++)
        {
            list[i] = new SpriteClipFrame(i, 0.125, [AnimationFixture.Mark("f" + i)]);
        }

        return new SpriteClip(name, null, list, wrap);
    }

    [Fact]
    public void Frame_events_fire_for_every_frame_entered_in_order_including_skipped_frames()
    {
        var (world, player, events) = Build(out _, Clip("run", SpriteWrap.Loop));
        using (world)
        {
            player.Play("run");
            world.RunFrame(); // 0 → 0.25: the starting frame, then 1 and 2
            Assert.Equal(["f0", "f1", "f2"], events.Calls);
            world.RunFrame(); // 0.25 → 0.5: frame 3, then the wrap enters frame 0
            Assert.Equal(["f0", "f1", "f2", "f3", "f0"], events.Calls);
            Assert.Equal(0, player.State!.Frame);
            // The wrap lands exactly on the clip's length, 0.5 s, and that instant belongs to the
            // start of the next pass, not the end of the old one.
            Assert.Equal(0, player.State.Time);

            events.Calls.Clear();
            player.State.Speed = 10; // 2.5 s in one advance: twenty frames, five passes
            world.RunFrame();
            // The player already stands on frame 0 with its event fired, so 2.5 / 0.125 gives
            // twenty new entries and not twenty-one.
            Assert.Equal(20, events.Calls.Count);
        }
    }

    [Fact]
    public void Ping_pong_turns_on_the_end_frames_and_shows_them_once()
    {
        var (world, player, events) = Build(out _, Clip("sway", SpriteWrap.PingPong, frames: 3));
        using (world)
        {
            player.Play("sway");
            // With three frames the cycle is 0, 1, 2, 1, four frame lengths or 0.5 s, because the
            // turn does not repeat frame 2. The fifth event is frame 0 being entered again as the
            // next cycle begins.
            world.RunFrames(2); // 0.5 s = four frame lengths
            Assert.Equal(["f0", "f1", "f2", "f1", "f0"], events.Calls);
            world.RunFrame();
            // Only f1 and f2 are added: frame 0 was entered at the end of the previous step and is
            // not announced again at the turn.
            Assert.Equal(["f0", "f1", "f2", "f1", "f0", "f1", "f2"], events.Calls);
        }
    }

    [Fact]
    public void Once_clip_stops_on_its_last_frame_and_a_flagged_player_destroys_its_entity()
    {
        var (world, player, _) = Build(out _, Clip("puff", SpriteWrap.Once));
        using (world)
        {
            player.DestroyWhenDone = true;
            player.Play("puff");
            world.RunFrame();
            // Time is 0.25 of 0.5 s here, so the clip is halfway and must not have ended yet.
            Assert.True(player.IsPlaying);
            world.RunFrame(); // reaches 0.5 = the length
            Assert.False(player.IsPlaying);
            // A finished clip holds its last valid index, 3, while its time rests at the full
            // length; deriving the index from 0.5 / 0.125 would give 4, one past the end.
            Assert.Equal(3, player.State!.Frame);
            Assert.Equal(0.5, player.State.Time);
            // The entity is gone by the end of the same frame that finished the clip, yet the
            // player's state can still be read.
            Assert.False(player.Entity.IsAlive);
        }
    }

    [Fact]
    public void Play_restarts_with_speed_1_and_refuses_unknown_names_keeping_the_current_state()
    {
        var (world, player, events) = Build(out var log, Clip("run", SpriteWrap.Loop), Clip("idle", SpriteWrap.Loop));
        using (world)
        {
            Assert.True(player.Play("run", 0.3));
            // A start time selects the frame at once, without a world step: 0.3 / 0.125 is 2.4, so
            // index 2.
            Assert.Equal(2, player.State!.Frame);
            // A speed other than 1 makes it visible below whether a later Play really resets it.
            player.State.Speed = -2;
            var before = player.State;
            Assert.False(player.Play("jump"));
            Assert.Same(before, player.State);
            Assert.True(log.Contains("no sprite clip named jump"));
            // An unknown clip has length 0 and does not throw, so callers must use Has or the
            // result of Play to tell a missing clip apart.
            Assert.Equal(0, player.LengthOf("jump"));
            Assert.Equal(0.5, player.LengthOf("run"));

            player.Play("run");
            Assert.Equal(1, player.State!.Speed);
            Assert.NotSame(before, player.State);

            Assert.True(player.ShowFrame("idle", 2));
            world.RunFrame();
            // The two earlier Play calls also left nothing behind: events fire while the world
            // steps, and both states were replaced before a step ran.
            Assert.Empty(events.Calls); // shown, not played
            Assert.Equal(2, player.State!.Frame);
            // Indices count from zero, so 4 is the first one outside a four-frame clip.
            Assert.False(player.ShowFrame("idle", 4));
            Assert.True(log.Contains("no sprite clip named jump"));
            Assert.True(log.Contains("Clip idle has no frame 4"));
        }
    }

    [Fact]
    public void Stop_keeps_the_frame_and_time_scale_zero_or_disabling_holds_the_player()
    {
        var (world, player, events) = Build(out _, Clip("run", SpriteWrap.Loop));
        using (world)
        {
            player.Play("run");
            world.Clock.TimeScale = 0;
            world.RunFrame();
            // Even the starting frame's event waits for the first step that advances time; Play
            // alone does not fire it.
            Assert.Empty(events.Calls);
            world.Clock.TimeScale = 1;
            player.Enabled = false;
            world.RunFrame();
            Assert.Empty(events.Calls);
            player.Enabled = true;
            world.RunFrame();
            // The same three events as an undisturbed first step prove that no time built up while
            // the player was held.
            Assert.Equal(["f0", "f1", "f2"], events.Calls);
            player.Stop();
            world.RunFrame();
            // Stop leaves State in place at frame 2, where 0.25 s had brought it, so there is
            // still a frame to show.
            Assert.Equal(2, player.State!.Frame);
            Assert.Equal(3, events.Calls.Count);
        }
    }

    [Fact]
    public void Default_clip_plays_at_start_unless_switched_off()
    {
        using var world = AnimationFixture.NewWorld(out _);
        var aEntity = world.CreateEntity("A");
        aEntity.Add<EventRecorder>();
        var a = aEntity.Add<SpritePlayer>();
        a.AddClip(Clip("idle", SpriteWrap.Loop));
        // The default is set after the component is added but before the first frame, which is
        // early enough because the player reads it when it starts.
        a.DefaultClip = "idle";
        var b = world.CreateEntity("B").Add<SpritePlayer>();
        b.AddClip(Clip("idle", SpriteWrap.Loop));
        b.DefaultClip = "idle";
        b.PlayDefaultOnStart = false;
        world.RunFrame();
        Assert.True(a.IsPlayingClip("idle"));
        // B differs in its switched-off flag, and a player that was never told to play has no
        // state at all.
        Assert.Null(b.State);
    }

    [Fact]
    public void Documents_load_sheets_and_clips_and_report_bad_entries_with_their_path()
    {
        using var world = AnimationFixture.NewWorld(out var log);
        using var sheetDoc = JsonDocument.Parse("""
            {"image": "Sprites/hero", "frames": [
              {"name": "run_0", "rect": [0, 0, 30, 40], "size": [32, 48], "offset": [1, 4], "pivot": [0.5, 0]},
              {"name": "run_1", "rect": [32, 0, 32, 48]},
              {"name": "bad", "rect": [0, 0, 10.5, 4]}]}
            """);
        var sheet = SpriteSheet.FromJson(sheetDoc.RootElement, "resources/hero.json", world.Log)!;
        // The third entry is dropped for its fractional width, 10.5, while the two good ones still
        // load.
        Assert.Equal(2, sheet.Frames.Count);
        Assert.Equal(new SheetFrame("run_0", 0, 0, 30, 40, 32, 48, new(1, 4), new(0.5f, 0)), sheet.Frames[0]);
        // Without a "size" the untrimmed width falls back to the width of the rect, 32.
        Assert.Equal(32, sheet.Frames[1].UntrimmedWidth);
        Assert.True(log.Contains("resources/hero.json: $.frames[2].rect[2]"));

        using var clipDoc = JsonDocument.Parse("""
            {"name": "run", "wrap": "Once", "frames": [
              {"frame": "run_0", "duration": 0.1, "events": [{"operation": "Mark", "argument": "step"}]},
              {"frame": "run_9", "duration": 0.1},
              {"frame": "run_1", "duration": -1},
              {"frame": "run_1", "duration": 0.2}]}
            """);
        var clip = SpriteClip.FromJson(clipDoc.RootElement, "resources/run.json", sheet, world.Log)!;
        // Of four entries, run_9 is not in the sheet and the duration of -1 is refused, which
        // leaves run_0 for 0.1 s and run_1 for 0.2 s.
        Assert.Equal(2, clip.Frames.Count);
        // Compared to 12 decimals because 0.1 + 0.2 is not exactly 0.3 in binary floating point.
        Assert.Equal(0.3, clip.Length, 12);
        Assert.Equal(SpriteWrap.Once, clip.Wrap);
        Assert.True(log.Contains("resources/run.json: $.frames[1].frame"));
        // Paths count positions in the document, skipped entries included, so the index can differ
        // from the one in clip.Frames.
        Assert.True(log.Contains("resources/run.json: $.frames[2].duration"));

        var player = world.CreateEntity("Hero").Add<SpritePlayer>();
        player.AddClip(clip);
        // 0.15 s is past the 0.1 s of run_0, so the second surviving frame, run_1, is the one
        // shown.
        player.Play("run", 0.15);
        Assert.True(player.TryGetFrame(out var shown, out var frame));
        Assert.Same(sheet, shown);
        Assert.Equal("run_1", frame.Name);
    }

    [Fact]
    public void A_template_player_takes_its_clips_from_its_document_and_every_copy_plays_them()
    {
        using var t = new TestWorld();
        t.WriteResource("Sprites/Sheet", """{"type": "SpriteSheet", "image": "Sprites/Image", "frames": [{"name": "a", "rect": [0, 0, 4, 4]}]}""");
        // The clip's own name, blink, differs from its resource path. The template's "clips" list
        // refers to paths, while "defaultClip", Find and Play use the name.
        t.WriteResource("Anim/Blink", """{"type": "SpriteClip", "name": "blink", "sheet": "Sprites/Sheet", "wrap": "Loop", "frames": [{"frame": "a", "duration": 0.1}]}""");
        t.WriteResource("Anim/Rest", """{"type": "SpriteClip", "name": "rest", "sheet": "Sprites/Sheet", "frames": [{"frame": "a", "duration": 0.1}]}""");
        t.WriteResource("Templates/Lamp", """
            { "name": "Lamp", "components": [ { "type": "SpritePlayer",
              "fields": { "clips": [ { "asset": "Anim/Blink" }, { "asset": "Anim/Rest" } ], "defaultClip": "blink" } } ] }
            """);
        var template = t.Resources.Load<Entity>("Templates/Lamp")!;
        var clips = template.Get<SpritePlayer>()!.Clips;

        var copy = t.World.Instantiate(template)!.Get<SpritePlayer>()!;
        t.RunFrames(1);

        Assert.Equal(["blink", "rest"], [clips[0].Name, clips[1].Name]);
        Assert.Equal(clips, copy.Clips);
        // Copies share the loaded clip object with the resource cache, so changing a clip would
        // show in all players that hold it.
        Assert.Same(t.Resources.Load<SpriteClip>("Anim/Blink"), copy.Find("blink"));
        Assert.True(copy.IsPlayingClip("blink"));
        Assert.True(copy.Play("rest"));
    }

    [Fact]
    public void Setting_the_clip_list_replaces_every_clip_and_stops_the_playing_state()
    {
        var (world, player, _) = Build(out _, Clip("walk", SpriteWrap.Loop), Clip("jump", SpriteWrap.Once));
        using (world)
        {
            player.Play("walk");
            // Assigning the player its own list is the risky case: a setter that emptied its
            // storage before reading the value could lose both clips.
            player.Clips = player.Clips;
            Assert.Equal(2, player.Clips.Count);
            Assert.False(player.IsPlaying);

            // A null entry is left out of the list and does not fail the assignment.
            player.Clips = [Clip("swim", SpriteWrap.Loop), null!];
            Assert.Equal(["swim"], [.. System.Linq.Enumerable.Select(player.Clips, c => c.Name)]);
            Assert.False(player.Has("walk"));
        }
    }

    [Fact]
    public void Playing_and_showing_frames_again_and_again_allocates_nothing_and_each_play_is_a_new_state_to_those_who_kept_the_last()
    {
        var (world, player, _) = Build(out _, Clip("turn", SpriteWrap.Once), Clip("walk", SpriteWrap.Loop));
        using (world)
        {
            void Turn()
            {
                player.Play("turn");
                player.ShowFrame("walk", 0);
                player.Play("walk", 0.2);
            }

            // Measured before anyone keeps a state, so the player is free to reuse its state
            // objects between plays.
            var bytes = AllocationCounter.Measure(Turn);
            var kept = player.State!;
            // The altered speed marks the kept object; if the next Play reused it, the caller's
            // copy would change underneath.
            kept.Speed = 3;
            Turn();

            Assert.Equal(0, bytes);
            Assert.NotSame(kept, player.State);
            // The new state has speed 1, not 3, and 0.2 / 0.125 is 1.6, so frame 1; the time stays
            // 0.2 and is not rounded to the frame's start.
            Assert.Equal((1.0, 1, 0.2), (player.State!.Speed, player.State.Frame, player.State.Time));
        }
    }
}
