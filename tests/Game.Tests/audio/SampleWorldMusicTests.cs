/*
 * Runs the shipped content with offline output and checks which clips sound, and on which object,
 * as the game moves through its scenes. Music is read from channel M1 of the static controller
 * list, while jump, landing, checkpoint and respawn sounds are read from the source pools of the
 * player and the checkpoint. The tests advance frames until a state is reached and only then read
 * the sources, because playback follows from the running game and not from a call in the test.
 */
using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Persistence;
using Brassholm.Game.Tests.Sample;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

public sealed class SampleWorldMusicTests
{
    private readonly LogCapture log = new();

    /// <summary>
    /// Looked up anew at each use. Indexing fails while the list is still empty, so a wait that may
    /// begin before the controllers exist has to check their count first.
    /// </summary>
    private static AmbienceController Music => AmbienceController.controllers[(int)AmbienceControllerIndex.M1];

    /// <summary>
    /// The slash before the name makes the whole file name match: "theme" would not accept
    /// ".../title_theme.wav".
    /// </summary>
    private static bool Plays(AmbienceController channel, string clip) =>
        channel.secondaryAudioSource is { IsPlaying: true, Loop: true, Clip: { } playing } && playing.Name.EndsWith("/" + clip + ".wav", StringComparison.Ordinal);

    public static TheoryData<string, int, string> Places() => SampleScenePlaces.All();

    [Theory]
    [MemberData(nameof(Places))]
    public void Every_route_scene_and_challenge_level_plays_its_music_on_the_music_channel_and_no_home_chime_away_from_home(string scene, int checkpoint, string entry)
    {
        using var saves = new SaveWorld();
        var world = saves.World;
        world.Audio.UseOfflineOutput();
        SampleScenePlaces.Enter(world, scene, checkpoint, entry);
        world.RunFrames(150);

        var music = Music.secondaryAudioSource;
        Assert.True(music is { IsPlaying: true, Loop: true, Clip: { } clip } && clip.Name.Contains("/Sounds/Music/", StringComparison.Ordinal), scene + " plays " + music?.Clip?.Name);
        // Home is left out because the chime belongs there. Elsewhere the pools of all controllers
        // are searched, not just that of the music channel.
        if (scene != "101Home")
        {
            foreach (var channel in AmbienceController.controllers)
            {
                Assert.DoesNotContain(channel.audioSources!.pool, source => source.IsPlaying && source.Clip is { } playing && playing.Name.EndsWith("/home_chime.wav", StringComparison.Ordinal));
            }
        }
    }

    [Fact]
    public void The_title_plays_its_theme_on_a_music_channel_the_options_music_volume_scales_it_and_a_new_game_changes_to_the_level_theme()
    {
        using var world = GameWorld.WithContent(log);
        world.Audio.UseOfflineOutput();
        GameStartup.Boot(world);
        // The count is tested before Plays, since reading Music earlier would index a list that is
        // not filled yet.
        world.RunFramesUntil(() => AmbienceController.controllers.Count == 8 && Plays(Music, "title_theme"), 600, "the title theme");
        // The volume read next is the base for the comparison with half of it, so it must have
        // stopped changing; a fade still under way would spoil the ratio.
        world.RunFrames(150);
        var full = Music.secondaryAudioSource!.Volume;
        Assert.True(full > 0.1f, "the title theme plays at " + full);

        // Saving stores the value and the apply call follows it, so the order matters. At 50 a
        // source that played at 0.6 should play at 0.3, which presumes the setting stood at full
        // before.
        SettingsConfig.SaveMusicVolume(50);
        SettingsConfig.ApplyOtherSettings();
        world.RunFrame();
        Assert.Equal(full / 2, Music.secondaryAudioSource!.Volume, 3);
        Assert.True(Array.Exists(world.Audio.Render(4800), s => MathF.Abs(s) > 0.001f), "the music is silent");

        GameWorld.StartNewGame(world, pointer: true);
        world.RunFramesUntil(() => Plays(Music, "level_theme"), 900, "the level theme");
        Assert.Equal("LevelTheme", Music.currentName);
    }

    [Fact]
    public void The_start_checkpoint_chimes_as_the_player_appears_in_it_and_the_player_sounds_its_jump_and_its_landing()
    {
        using var world = GameWorld.WithContent(log);
        world.Audio.UseOfflineOutput();
        GameWorld.BootNewGame(world, pointer: true);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands");
        var player = Player.player!;
        world.RunFrames(70);
        var chime = world.Find("/101Home/Checkpoints/Start")!.Get<AudioSourcePool>()!.pool;
        // Only the clip is checked, not IsPlaying, because the chime may have ended during the 70
        // frames.
        Assert.Contains(chime, source => source.Clip is { } clip && clip.Name.EndsWith("/checkpoint.wav", StringComparison.Ordinal));
        var heard = new HashSet<string>(StringComparer.Ordinal);

        world.Input.Feed.KeyDown(KeyCodes.Space);
        // Space is held for frames 0 to 5 and released before frame 6 runs. The sources are read
        // after each frame, since a short sound could end, or its source be reused, before a
        // single check at the end.
        for (var frame = 0; frame < 96; frame++)
        {
            if (frame == 6)
            {
                world.Input.Feed.KeyUp(KeyCodes.Space);
            }

            world.RunFrame();
            foreach (var source in player.Entity.Get<AudioSourcePool>()!.pool)
            {
                if (source.IsPlaying && source.Clip is { } clip)
                {
                    // Keeps what follows the last slash, so ".../jump.wav" becomes "jump.wav"; a
                    // name without a slash gives index -1 and is kept whole.
                    heard.Add(clip.Name[(clip.Name.LastIndexOf('/') + 1)..]);
                }
            }
        }

        Assert.Contains("jump.wav", heard);
        Assert.Contains("land.wav", heard);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_player_killed_in_the_home_scene_comes_back_at_the_checkpoint_with_the_respawn_sound_from_the_checkpoint()
    {
        using var world = GameWorld.WithContent(log);
        world.Audio.UseOfflineOutput();
        GameWorld.BootNewGame(world, pointer: true);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands");
        world.RunFrames(70);
        var first = Player.player!;
        // Taken before the death, because the player that comes back is a different object and the
        // sound is expected on this checkpoint.
        var checkpoint = first.checkpoint!;
        var pool = checkpoint.Entity.Get<AudioSourcePool>()!.pool;
        // Shows that the respawn sound found later comes from the death and not from the first
        // appearance.
        Assert.DoesNotContain(pool, source => IsRespawn(source.Clip));

        Assert.True(first.Die(CauseOfDeath.Hit));
        // Stops at the first frame with another player object, so the sound is checked while it
        // should still be playing.
        world.RunFramesUntil(() => Player.player is { } p && !ReferenceEquals(p, first), 600, "the new player");

        // The sound starts in the respawn itself, from the checkpoint, not from the player that has just been made.
        Assert.Contains(pool, source => IsRespawn(source.Clip) && source.IsPlaying);
        Assert.DoesNotContain(Player.player!.Entity.Get<AudioSourcePool>()!.pool, source => IsRespawn(source.Clip));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    /// <summary>
    /// Pooled sources may have no clip, and those count as not matching.
    /// </summary>
    private static bool IsRespawn(SoundClip? clip) => clip is not null && clip.Name.EndsWith("/respawn.wav", StringComparison.Ordinal);
}
