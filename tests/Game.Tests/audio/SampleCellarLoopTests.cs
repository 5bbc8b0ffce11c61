using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Game.Tests.Persistence;
using Brassholm.Game.Tests.Sample;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

/// <summary>
/// The cellar's looping sources, its gramophone among them, heard from where the player stands while the cellar is
/// loaded: beside the gramophone under the music, and from home and the garden not at all.
/// </summary>
public sealed class SampleCellarLoopTests
{
    private const string Cellar = "/102Cellar";

    // Half a second of output.
    private const int Frames = 24_000;

    // Where the player stands: a scene's checkpoint, or a point of it (the end of home's trail, whose arrival there
    // streams the cellar in below).
    [Theory]
    [InlineData("102Cellar", 0, float.NaN, 0f, true)]
    [InlineData("101Home", 2, 183f, 20.5f, false)]
    [InlineData("103Garden", 0, float.NaN, 0f, false)]
    public void The_cellars_loops_are_heard_beside_the_gramophone_under_the_music_and_nowhere_else(string scene, int checkpoint, float x, float y, bool heard)
    {
        using var saves = new SaveWorld();
        var world = saves.World;
        world.Audio.UseOfflineOutput();
        SampleScenePlaces.Enter(world, scene, checkpoint, "");
        if (!float.IsNaN(x))
        {
            var player = Player.player!;
            player.Entity.Position = new Vector3(x, y, 0);
            world.RunFramesUntil(() => player.Grounded, 120, "the player stands at " + x);
        }
        world.RunFramesUntil(() => world.Find(Cellar + "/SetPieces/Gramophone")?.Get<SoundSource>() is { IsPlaying: true }, 600, "the gramophone plays");

        var music = AmbienceController.controllers[(int)AmbienceControllerIndex.M1].secondaryAudioSource!;
        var playing = new List<SoundSource>();
        world.FindAllOfType(playing);
        playing.RemoveAll(static s => !s.IsPlaying);
        var cellarLoops = playing.FindAll(s => s.Loop && s.Entity.Root.Name == Cellar[1..]);
        Assert.NotEmpty(cellarLoops);

        // The music alone, then the cellar's loops alone.
        foreach (var source in playing)
        {
            if (!ReferenceEquals(source, music))
            {
                source.Pause();
            }
        }

        world.RunFrame();
        var musicLevel = Rms(world.Audio.Render(Frames));
        Assert.True(musicLevel > 0.01f, "the music plays at " + musicLevel);
        music.Stop();
        foreach (var loop in cellarLoops)
        {
            loop.Play();
        }

        // The stopped music falls silent first.
        world.RunFrame();
        world.Audio.Render(Mixer.FadeFrames);
        var cellarLevel = Rms(world.Audio.Render(Frames));
        if (heard)
        {
            Assert.InRange(cellarLevel, 0.002f, musicLevel / 2);
        }
        else
        {
            Assert.True(cellarLevel < 0.0005f, "the cellar is heard in " + scene + " at " + cellarLevel + " against the music's " + musicLevel);
        }
    }

    private static float Rms(float[] samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return (float)Math.Sqrt(sum / Math.Max(1, samples.Length));
    }
}
