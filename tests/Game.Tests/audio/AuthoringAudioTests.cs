/*
 * Runs the audio objects in a world made with the Authoring option and reads the outcome from the
 * objects themselves and from the captured log. The constructor creates the world first, then puts
 * a three-entry database into the static AmbienceConfig.config, where the trigger and area tests
 * find their entries by key. The helpers Trigger and Area build components that already hold the
 * clip in kept, so a failed lookup shows as that same clip and a successful one as another. The
 * remaining tests build their own database, link or preview.
 */
using System;
using System.Linq;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

/// <summary>What the authoring tools do with the audio objects: clip resolution, database edits, previews.</summary>
public sealed class AuthoringAudioTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    /// <summary>
    /// Compared by reference, so an assertion shows that the stored clip was left in place and not
    /// swapped for an equal one.
    /// </summary>
    private readonly SoundClip kept = SoundFixtures.Clip("kept");

    public AuthoringAudioTests()
    {
        world = TestWorld.Checked(new WorldOptions { Capture = log, Authoring = true });
        var database = new AmbienceDatabase();
        // The entries fail at different steps: Empty has a link that holds no clip, while Broken
        // has only a path under which nothing is registered. Theme is the one that resolves.
        database["Empty"] = new AmbienceSet(new AudioClipLink(), AmbienceClassification.Ambience, 80, "Empty one");
        database["Broken"] = new AmbienceSet { name = "Broken one", clipLinkPath = "Sounds/Links/404", defaultVolume = 80 };
        database["Theme"] = new AmbienceSet(new AudioClipLink { clip = SoundFixtures.Clip("theme") }, AmbienceClassification.Music, 90, "Theme");
        AmbienceConfig.config = new AmbienceConfig { database = database };
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_trigger_takes_its_entrys_clip_and_keeps_the_stored_one_when_the_entry_or_its_link_fails()
    {
        var theme = Trigger("ThemeTrigger", "Theme");
        // A volume other than 0 makes the helper choose the Custom volume type, so the missing key
        // is tried on a trigger that does not take its volume from the database.
        var missing = Trigger("MissingTrigger", "Nope", volume: 90);
        var empty = Trigger("EmptyTrigger", "Empty");
        var broken = Trigger("BrokenTrigger", "Broken");

        foreach (var trigger in new[] { theme, missing, empty, broken })
        {
            trigger.UpdateAudioClip();
        }

        Assert.Equal("theme", theme.clip!.Name);
        theme.controller = AmbienceControllerIndex.M2;
        Assert.Equal("M2", theme.displayLabel);
        Assert.All(new[] { missing, empty, broken }, t => Assert.Same(kept, t.clip));
        // These messages carry the entry's name, not its key, and come in the order of the loop.
        // The key Nope has no entry at all, so it adds no line here.
        Assert.Equal(
            ["Got empty clip for 'Empty one'", "Got empty cliplink for 'Broken one'"],
            log.At(LogLevel.Info).Select(e => e.Message).Where(m => m.StartsWith("Got empty", StringComparison.Ordinal)));
        var problems = log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        // The failing path has to be named by a message of its own, apart from the trigger's
        // "Could not fetch" error, which is counted below.
        Assert.Contains(problems, m => m.Contains("Sounds/Links/404", StringComparison.Ordinal) && !m.StartsWith("Could not", StringComparison.Ordinal));
        var errors = problems.Where(m => m.StartsWith("Could not fetch", StringComparison.Ordinal)).ToList();
        // Three lookups fail but only two are errors: the entry whose link is merely empty gets
        // the info line above and nothing more.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("Could not fetch clip 'Nope' for MissingTrigger\n", errors[0], StringComparison.Ordinal);
        Assert.StartsWith("Could not fetch clip 'Broken' for BrokenTrigger\n", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_volume_area_takes_the_clip_and_music_class_of_its_first_sounding_database_side()
    {
        var music = Area("Music", start: "Theme", end: "Empty");
        // The start side is custom at volume 0, so its valid Theme entry is passed over. That
        // leaves the end side, whose key Nope has no entry, and the area keeps its clip.
        var silentStart = Area("Silent", start: "Theme", end: "Nope");
        silentStart.startSideVolumeType = AmbienceVolumeChangerVolumeType.Custom;
        silentStart.startVolume = 0;
        silentStart.endVolume = 50;
        var none = Area("None", start: "Theme", end: "Theme");
        // With both sides custom, neither asks the database, so the clip stays although both names
        // are valid keys.
        none.startSideVolumeType = none.endSideVolumeType = AmbienceVolumeChangerVolumeType.Custom;

        music.UpdateAudioClip();
        silentStart.UpdateAudioClip();
        none.UpdateAudioClip();

        Assert.Equal(("theme", true), (music.clip!.Name, music.isMusic));
        Assert.Equal((kept, false), (silentStart.clip, silentStart.isMusic));
        Assert.Equal((kept, false), (none.clip, none.isMusic));
        // The message joins both side names, Theme and Nope, into 'ThemeNope'. Being the single
        // error, it also shows that the area with no database side is not reported as a failure.
        Assert.StartsWith("Could not fetch clip 'ThemeNope' for Silent\n", Assert.Single(log.At(LogLevel.Error)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void In_the_authoring_tool_the_old_accessor_reads_the_links_clip_and_names_a_path_that_gives_none()
    {
        var link = new AudioClipLink { clip = SoundFixtures.Clip("linked") };
        world.Resources.Add("Sounds/Links/7", link);
        var missing = AudioClipLinkRef.Of("Sounds/Links/404");

        Assert.Equal("linked", AudioClipLinkRef.Of("Sounds/Links/7").clip!.Name);
        Assert.Null(missing.clip);
        // An empty path gives null just as an unknown one does, without an exception.
        Assert.Null(AudioClipLinkRef.Of(string.Empty).clip);

        Assert.Contains("Had path and not clip. Path Sounds/Links/404", log.At(LogLevel.Error).Select(e => e.Message));
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("Something", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Database_edits_show_in_lookups_and_lists_inside_and_outside_the_authoring_tool(bool authoring)
    {
        // The database is not handed this world, so the flag can reach it only through shared
        // state that creating the world sets.
        using var other = TestWorld.Checked(new WorldOptions { Capture = new LogCapture(), Authoring = authoring });
        var database = new AmbienceDatabase { keys = ["wind", "rain"], values = [new AmbienceSet { name = "Wind" }, new AmbienceSet { name = "Rain" }] };
        // This read comes before the edits on purpose of order: a lookup built on first use would
        // return stale entries below if the edits did not update it.
        Assert.Equal("Wind", database["wind"]?.name);

        database["wind"] = new AmbienceSet { name = "Gale" };
        database["theme"] = new AmbienceSet { name = "Theme", classification = AmbienceClassification.Music };

        Assert.Equal(("Gale", "Theme", 3), (database["wind"]?.name, database["theme"]?.name, database.Count));
        // Replacing wind keeps its place in the list and a new key goes to the end, so the count
        // rises from 2 to 3, not to 4.
        Assert.Equal(["wind", "rain", "theme"], database.keys);
        Assert.Equal(["theme"], database.musics.Select(p => p.Key));
        Assert.True(database.Remove("rain"));
        Assert.False(database.Remove("rain"));
        Assert.Null(database["rain"]);
        Assert.Equal(["wind", "theme"], database.keys);
        // Removing rain takes index 1 out of both lists, so keys and values still match position
        // by position.
        Assert.Equal(["Gale", "Theme"], database.values.Select(v => v.name));
        // Gale was made without a classification and is still found here, so an entry left at the
        // default counts as Ambience.
        Assert.Equal(["wind"], database.Subset(AmbienceClassification.Ambience).Select(p => p.Key));
    }

    [Fact]
    public void A_database_whose_lists_do_not_match_refuses_a_new_key_and_keeps_what_it_holds()
    {
        // Two keys but one value: a value appended for a third key would land at index 1 and be
        // read as rain's.
        var database = new AmbienceDatabase { keys = ["wind", "rain"], values = [new AmbienceSet { name = "Wind" }] };

        database["theme"] = new AmbienceSet { name = "Theme" };
        // An existing key with a value at its index can still be replaced while the lists differ
        // in length, and this edit logs no error.
        database["wind"] = new AmbienceSet { name = "Gale" };

        Assert.Equal(["wind", "rain"], database.keys);
        Assert.Equal(["Gale"], database.values.Select(v => v.name));
        Assert.Contains("'theme' is not added", Assert.Single(log.At(LogLevel.Error)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_preview_plays_its_clip_once_and_its_object_goes_as_soon_as_the_clip_has_ended()
    {
        var preview = world.CreateEntity("Preview").Add<EditorAudioSource>();
        preview.Play(SoundFixtures.Clip("blip", seconds: 0.1));
        world.RunFrame();
        Assert.True(preview.localAudio!.IsPlaying);

        var frames = 0;
        // Once the object is gone the && skips the increment, so frames equals the passes made: an
        // object that goes in the sixth pass leaves 6. The frame run before the loop is not
        // counted, and 60 passes are the limit if it never goes.
        while (preview.Entity.IsAlive && frames++ < 60)
        {
            world.RunFrame();
        }

        Assert.False(preview.Entity.IsAlive);
        // The lower bound catches an object removed before its clip has ended, the upper one an
        // object that lingers.
        Assert.InRange(frames, 5, 9);
    }

    /// <summary>
    /// A volume of 0 stands for the database default, so a custom silent trigger cannot be made
    /// through this helper.
    /// </summary>
    private AmbienceTrigger Trigger(string name, string key, float volume = 0)
    {
        var trigger = world.CreateEntity(name).Add<AmbienceTrigger>();
        (trigger.ambienceName, trigger.volume, trigger.clip) = (key, volume, kept);
        trigger.volumeSource = volume == 0 ? AmbienceTriggerVolumeType.DatabaseDefault : AmbienceTriggerVolumeType.Custom;
        return trigger;
    }

    private AmbienceVolumeChanger Area(string name, string start, string end)
    {
        var entity = world.CreateEntity(name);
        // The object is inactive before the component is added and stays so; the tests call
        // UpdateAudioClip on it directly. Both sides read the database until a test overrides
        // them.
        entity.SetActive(false);
        var area = entity.Add<AmbienceVolumeChanger>();
        (area.startVolumeName, area.endVolumeName, area.clip) = (start, end, kept);
        area.startSideVolumeType = area.endSideVolumeType = AmbienceVolumeChangerVolumeType.FetchVolumeFromDatabase;
        return area;
    }
}
