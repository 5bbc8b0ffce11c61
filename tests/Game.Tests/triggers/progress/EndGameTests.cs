/*
 * Covers the end of the game: the credits object that saves a completed game and loads the menu,
 * the music objects carried over into that menu, and the fades shown together. Pressing Space on
 * the credits starts the path; sounds on the carried channel join the static list
 * EndGame.transitionObjects, stop looping and leave the list as they run out. The menu's push
 * waits for that list to empty. Because the list is static, the tests check its contents as well
 * as the objects in the world.
 */
using System.Collections.Generic;
using System.Linq;
using Brassholm.Audio;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Audio;
using Brassholm.Persistence;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class EndGameTests
{
    /// <summary>
    /// A and B are removed in the remover's first frame. C joins the list later and is gone after
    /// the frame in which the remover itself is destroyed, so objects added late are not left
    /// behind.
    /// </summary>
    [Fact]
    public void A_music_object_leaves_the_list_when_destroyed_by_anything_and_the_remover_destroys_the_rest()
    {
        using var w = new TestWorld();
        var a = w.World.CreateEntity("A").Add<EndGame>();
        var b = w.World.CreateEntity("B").Add<EndGame>();
        a.source = a.Entity.Add<SoundSource>();
        b.source = b.Entity.Add<SoundSource>();
        EndGame.transitionObjects.AddRange([a, b]);
        var remover = w.World.CreateEntity("Remover").Add<EndGameRemover>();
        w.World.RunFrame();

        Assert.Empty(EndGame.transitionObjects);
        Assert.False(a.Entity.Exists());

        var c = w.World.CreateEntity("C").Add<EndGame>();
        EndGame.transitionObjects.Add(c);
        // The objects are given a sound source before the next frame runs; one without a sound
        // leaves by itself, which would hide the remover's part.
        c.source = c.Entity.Add<SoundSource>();
        remover.Entity.Destroy();
        w.World.RunFrame();

        Assert.False(c.Entity.Exists());
        Assert.Empty(EndGame.transitionObjects);
        Assert.False(EndGame.AnyTransitionObject());
    }

    /// <summary>
    /// The second fade has to be out of the list before FadeInAll runs, or the call would reach a
    /// destroyed object. One frame is run after Destroy for that.
    /// </summary>
    [Fact]
    public void End_fades_fade_in_together_and_leave_when_destroyed()
    {
        using var w = new TestWorld();
        var first = w.World.CreateEntity("First").Add<EndFade>();
        first.Entity.Add<SpriteDrawable>();
        first.fade = first.Entity.Add<Fade>();
        var second = w.World.CreateEntity("Second").Add<EndFade>();
        w.World.RunFrame();
        second.Entity.Destroy();
        w.World.RunFrame();

        EndFade.FadeInAll();

        Assert.Equal([first], EndFade.endFades);
        Assert.True(first.fade.fadeInn);
    }

    /// <summary>
    /// The save sets gameComplete to true in both rows, so a message written from the saved state
    /// would report True for a first run as well. The rows therefore expect the value from before
    /// the save.
    /// </summary>
    [Theory]
    [InlineData(false, "False")]
    [InlineData(true, "True")]
    public void Confirming_the_credits_ends_the_game_once_reporting_new_game_plus_as_it_was_before_the_save(bool secondRun, string reported)
    {
        using var w = new TestWorld(frameLength: 20_000_000, repositoryContent: true);
        w.Scenes.Register(ConsoleFirstLoader.MenuScene, static scene => scene.Root.Child("Menu"));
        SavedGame.Load(static _ => { });
        // Gives the save progress that must be gone afterwards: an orb, an open barrier and a
        // later checkpoint. The staff flag is set as the value that has to survive.
        SavedGame.SaveOrbFound(Orb.GrueWild);
        SavedGame.SaveBarrierOpen(Barrier.Orb);
        SavedGame.SaveCheckpoint("708Moat", 1);
        SavedGame.Current!.gameComplete = secondRun;
        SavedGame.Current.staff = true;
        SavedGame.Current.gameTime = 125.5;
        w.World.CreateEntity("Credits").Add<EndGame>();
        w.RunFrames(2);

        w.World.Input.Feed.KeyDown(KeyCodes.Space);
        w.RunFrames(3);

        // The key is never released during the three frames, so the single message also shows that
        // the ending runs once.
        Assert.Equal(["GAME COMPLETE AT TIME 125.5. NGpluss is " + reported], w.Capture.Entries.Select(e => e.Message).Where(m => m.StartsWith("GAME COMPLETE", System.StringComparison.Ordinal)));
        var game = SavedGame.Current!;
        Assert.Equal((0, 0, Barrier.None, true, true), (game.orbsFound.NumTrue, game.checkpointIndex, game.openBarriers, game.gameComplete, game.staff));
        Assert.Equal("101Home", SceneIndexRegister.GetInternalName(game.sceneIndex));
        Assert.Equal(ConsoleFirstLoader.MenuScene, w.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Three looping sounds of 1, 3 and 2 s are carried into the menu. They leave in order of
    /// length, at about 1, 2 and 3 s, and the menu's receiver is pushed more than 5 s after the
    /// last one.
    /// </summary>
    [Fact]
    public void The_end_music_plays_out_over_the_menu_and_the_menu_pushes_after_the_last_sound()
    {
        using var w = new TestWorld(frameLength: 20_000_000);
        var log = new List<string>();
        w.Scenes.Register(ConsoleFirstLoader.MenuScene, scene => scene.Root.Child("Menu", b => b
            .Add<PBWhenEndGameIsOver>()
            .Add<EndGameLogProbe>(p => p.Log = log)));
        var parent = w.World.CreateEntity("Ambience");
        // Without this, loading the menu would take the channels and their sounds away with the
        // old scene.
        parent.KeepAcrossLoads = true;
        parent.Add<AmbienceControllerParent>();
        var music = AmbienceController.controllers[EndGame.CarriedChannel].Entity.Get<AudioSourcePool>()!;
        foreach (var seconds in new[] { 1.0, 3.0, 2.0 })
        {
            var source = music.GetUnshared();
            source.Clip = SoundFixtures.Clip("end", seconds);
            source.Loop = true;
            source.Play();
        }

        w.World.CreateEntity("Credits").Add<EndGame>();
        w.RunFrames(2);
        w.World.Input.Feed.KeyDown(KeyCodes.Space);
        w.RunFrames(2);

        Assert.Equal(3, EndGame.transitionObjects.Count);
        // A source that still looped would never run out, and the menu would wait for ever.
        Assert.All(EndGame.transitionObjects, o => Assert.False(o.source!.Loop));
        var gone = new List<double>();
        var left = 3;
        w.World.RunFramesUntil(() =>
        {
            // Adds one time for each drop in the count. Two objects leaving in the same frame
            // would give a single entry and fail the count of three.
            if (EndGame.transitionObjects.Count < left)
            {
                left = EndGame.transitionObjects.Count;
                gone.Add(w.World.Clock.GameTime);
            }

            return log.Count > 0;
        }, 1000);

        Assert.Equal(3, gone.Count);
        Assert.InRange(gone[0], 0.9, 1.2);
        Assert.InRange(gone[2], 2.9, 3.2);
        Assert.True(double.Parse(log[0], System.Globalization.CultureInfo.InvariantCulture) > gone[2] + 5);
    }

    /// <summary>
    /// The stray object sits under the carried channel but has no sound source. It must go away
    /// without behaving like the credits object, which is why one completion message is expected
    /// although Space stays down for ten frames.
    /// </summary>
    [Fact]
    public void A_channel_object_without_a_sound_is_carried_and_leaves_at_once_without_ending_the_game_again()
    {
        using var w = new TestWorld(frameLength: 20_000_000);
        w.Scenes.Register(ConsoleFirstLoader.MenuScene, static scene => scene.Root.Child("Menu"));
        SavedGame.Load(static _ => { });
        var parent = w.World.CreateEntity("Ambience");
        parent.KeepAcrossLoads = true;
        parent.Add<AmbienceControllerParent>();
        var stray = w.World.CreateEntity("Stray", AmbienceController.controllers[EndGame.CarriedChannel].Entity);
        w.World.CreateEntity("Credits").Add<EndGame>();
        w.RunFrames(2);

        w.World.Input.Feed.KeyDown(KeyCodes.Space);
        w.RunFrames(10);

        Assert.Single(w.Capture.Entries, e => e.Message.StartsWith("GAME COMPLETE", System.StringComparison.Ordinal));
        Assert.False(stray.Exists());
        Assert.Empty(EndGame.transitionObjects);
    }
}

/// <summary>A receiver that writes the game time of each push.</summary>
internal sealed class EndGameLogProbe : Behavior, IPBListener
{
    /// <summary>
    /// While this is null, pushes are not recorded.
    /// </summary>
    public List<string>? Log { get; set; }

    public void OnPushButton() => Log?.Add(World.Clock.GameTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
}
