/*
 * Checks the level behaviours of the sample home scene: decor shown by an area, a door driven by
 * an area, and a timed show. Home loads the scene for both tests. The first moves a weightless
 * player between areas and reads the objects after a few frames; the second needs no player action
 * and compares the show with its timeline. Each test ends by requiring a log without warnings.
 */
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class SampleWorldLevelBehaviourTests
{
    /// <summary>
    /// Runs one frame before looking for the root. The caller owns the returned world and has to
    /// dispose it.
    /// </summary>
    private static World Home(LogCapture log, out Entity root)
    {
        var world = GameWorld.WithContent(log);
        world.Scenes.Load("101Home");
        world.RunFrame();
        root = world.Find("/101Home")!;
        return world;
    }

    [Fact]
    public void Walking_through_home_shows_the_lookout_decor_and_opens_and_closes_the_door()
    {
        var log = new LogCapture();
        using var world = Home(log, out var root);
        var decor = root.FindChild("LevelBehaviours/LookoutDecor")!;
        var door = root.FindChild("LevelBehaviours/HomeDoor/Panel")!.Get<PropertyClipPlayer>()!;
        world.RunFramesUntil(() => Player.player is not null, 10);
        var player = Player.player!;
        player.MakeWeightless();
        var body = player.Entity;
        // Kept as a place outside both areas; the check after 20 frames confirms that the decor is
        // hidden from here.
        var start = body.Position;
        world.RunFrames(20);
        Assert.False(decor.ActiveSelf);

        body.Position = root.FindChild("LevelBehaviours/Lookout")!.Position;
        world.RunFrames(10);
        Assert.True(decor.ActiveSelf);
        body.Position = start;
        world.RunFrames(10);
        Assert.False(decor.ActiveSelf);

        body.Position = root.FindChild("LevelBehaviours/DoorArea")!.Position;
        world.RunFrames(36);
        var open = door["open"]!;
        Assert.Equal(1, open.Speed);
        // 36 frames are 0.6 s at 60 frames a second. The range leaves room for the frames that
        // pass before the area notices the player.
        Assert.InRange(open.Time, 0.4, 0.65);
        body.Position = start;
        world.RunFrames(10);
        // Closing plays the same clip backwards from where it had got to instead of starting
        // another one, so the time falls from about 0.6 and is still above 0 after 10 frames.
        Assert.Equal(-1, open.Speed);
        Assert.InRange(open.Time, 0.2, 0.6);
        world.RunFrames(60);

        // The reversed clip has to stop at its beginning, with the panel back at height 0 to four
        // decimals.
        Assert.False(door.IsPlaying);
        Assert.Equal(0, open.Time);
        Assert.Equal(0, door.Entity.LocalPosition.Y, 4);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_home_decor_show_runs_its_timeline_in_a_loop()
    {
        var log = new LogCapture();
        using var world = Home(log, out var root);
        var woke = world.Clock.GameTime;
        var star = root.FindChild("LevelBehaviours/DecorShow/Star")!;
        var light = root.FindChild("LevelBehaviours/DecorShow/BellLight")!;
        var twinkle = root.FindChild("LevelBehaviours/DecorShow/Twinkle")!.Get<SpritePlayer>()!;

        // Each cycle: twinkle from 0.5 s to 2.5 s, star hidden from 1.5 s to 3 s, bell light on from 2 s to 3.5 s; every 4 s.
        for (var cycle = 0; cycle < 2; cycle++)
        {
            // Start of this cycle. The checks come 0.2 s after the changes at 1.5, 2, 3 and 3.5 s,
            // a margin that absorbs frame rounding; in the second cycle the first one is at 4 +
            // 1.7 = 5.7 s after waking.
            var at = woke + (4 * cycle);
            world.RunFramesUntil(at + 1.7);
            Assert.True(twinkle.IsPlayingClip("twinkle"));
            Assert.False(star.ActiveSelf);
            Assert.False(light.ActiveSelf);
            world.RunFramesUntil(at + 2.2);
            Assert.True(light.ActiveSelf);
            world.RunFramesUntil(at + 3.2);
            Assert.True(star.ActiveSelf);
            Assert.False(twinkle.IsPlaying);
            world.RunFramesUntil(at + 3.7);
            Assert.False(light.ActiveSelf);
        }

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
