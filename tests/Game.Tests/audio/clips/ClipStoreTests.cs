/*
 * Covers the path from a clip reference to a clip: a reference turns its path into a numeric id,
 * and either the scene's store or the persistent bank maps that id to a clip. Scene stores are
 * built from a table of ids and clips, banks through the helper at the end. Further tests cover
 * the impact scale of boxes and the accessors that answer with an error while the game runs. The
 * world writes to the shared log capture, through which the tests check messages.
 */
using System;
using System.Linq;
using Brassholm.Audio;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

public sealed class ClipStoreTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public ClipStoreTests() => world = GameWorld.Create(log);

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("Sounds/Links/1234", 1234)]
    [InlineData("77", 77)]
    [InlineData("", 0)]
    public void Clip_id_is_the_last_path_segment(string path, int id) =>
        Assert.Equal(id, AudioClipLinkRef.Of(path).clipLinkPathId);

    [Fact]
    public void Path_that_does_not_end_in_a_number_gives_id_0_with_an_error_naming_it()
    {
        Assert.Equal(0, AudioClipLinkRef.Of("Sounds/beep").clipLinkPathId);
        Assert.Contains("Sounds/beep", Assert.Single(log.At(LogLevel.Error)).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both places hold a clip under id 5, so the name of the clip returned tells which one was
    /// asked. Id 0, which an empty path yields, and an id the store lacks both give null.
    /// </summary>
    [Fact]
    public void Persistent_reference_resolves_from_the_bank_even_when_the_scene_store_holds_the_id()
    {
        var sceneTable = new ClipTable();
        sceneTable.Ids.Add(5);
        sceneTable.Clips.Add(SoundFixtures.Clip("scene"));
        var store = sceneTable.CreateStore(world);
        Bank("Bank", (5, "bank"));

        Assert.Equal("bank", SoundConfig.getClipFromPersistentBank(SoundFixtures.Ref(5, persistent: true).clipLinkPathId)!.Name);
        Assert.Equal("scene", SoundConfig.getClipFromScene(store, 5)!.Name);
        Assert.Null(SoundConfig.getClipFromScene(store, 0));
        Assert.Null(SoundConfig.getClipFromScene(store, 6));
    }

    [Fact]
    public void Second_bank_destroys_its_own_object_and_the_first_keeps_its_table()
    {
        var first = Bank("First", (1, "one"));
        var second = Bank("Second", (2, "two"));
        // The second bank's object is checked after a frame has run. Id 2 stays unknown to the
        // surviving bank, so the two tables are not merged.
        world.RunFrame();

        Assert.Same(first, PersistentSoundBank.instance);
        Assert.False(second.Entity.IsAlive);
        Assert.Equal("one", PersistentSoundBank.instance!.GetClip(1)!.Name);
        Assert.Null(PersistentSoundBank.instance.GetClip(2));
        Assert.True(first.Entity.KeepAcrossLoads);
    }

    [Fact]
    public void Store_without_clips_builds_no_table_and_a_repeated_id_keeps_the_later_clip_with_a_warning()
    {
        Assert.Null(new ClipTable().CreateStore(world, "Empty").soundDictionary);

        var table = new ClipTable();
        table.Ids.AddRange([3, 3]);
        table.Clips.AddRange([SoundFixtures.Clip("early"), SoundFixtures.Clip("late")]);
        var store = table.CreateStore(world);

        Assert.Equal("late", store.GetClip(3)!.Name);
        Assert.Contains("repeats clip id 3", Assert.Single(log.At(LogLevel.Warning)).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each scale starts at its lower bound, inclusive: 0.2 gives 0.5, 0.5 gives 1 and 1 gives 2.
    /// Below 0.2 the method returns false and sets the scale to 0.
    /// </summary>
    [Theory]
    [InlineData(0.19f, false, 0f)]
    [InlineData(0.2f, true, 0.5f)]
    [InlineData(0.5f, true, 1f)]
    [InlineData(0.99f, true, 1f)]
    [InlineData(1f, true, 2f)]
    public void Box_impact_speed_picks_no_sound_or_a_low_medium_or_high_scale(float speed, bool sounds, float scale)
    {
        Assert.Equal(sounds, new GlobalBoxSoundConfig().TryGetImpactScale(speed, out var volumeScale));
        Assert.Equal(scale, volumeScale);
    }

    [Fact]
    public void Old_direct_accessor_refuses_while_the_game_runs_and_unloading_is_refused()
    {
        var persistent = AudioClipLinkRef.Of("Sounds/Links/9", persistent: true, heldClip: SoundFixtures.Clip("held"));
        var plain = AudioClipLinkRef.Of("Sounds/Links/10");

        Assert.Equal("held", persistent.clip!.Name);
        Assert.Null(plain.clip);
        plain.Unload();

        // One error per call, in call order. The persistent reference still hands out its held
        // clip despite the error, while the plain one returns null.
        Assert.Equal(
            ["Something attempting to access persistent throught weird means, Sounds/Links/9", "Something trying to retrieve sound by old method! Sounds/Links/10", "UNLOAD ATTEMPT DETECTED! Sounds/Links/10"],
            log.At(LogLevel.Error).Select(entry => entry.Message));
    }

    [Fact]
    public void Clip_link_holder_removes_its_object_when_it_wakes()
    {
        var holder = world.CreateEntity("Link").Add<ClipLinkComponent>();
        world.RunFrame();
        Assert.False(holder.Entity.IsAlive);
    }

    /// <summary>
    /// Ids and clips are paired by position. The entity stays inactive until both lists are filled,
    /// so that the bank does not wake with empty ones.
    /// </summary>
    private PersistentSoundBank Bank(string name, params (int Id, string Clip)[] clips)
    {
        var entity = world.CreateEntity(name);
        entity.SetActive(false);
        var bank = entity.Add<PersistentSoundBank>();
        bank.clipIDs = [.. clips.Select(c => c.Id)];
        bank.clips = [.. clips.Select(c => SoundFixtures.Clip(c.Clip))];
        entity.SetActive(true);
        return bank;
    }
}
