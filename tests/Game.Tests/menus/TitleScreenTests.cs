/*
 * Checks the title sequence with its moving house, the random house spawner and the end credits.
 * The title tests share a helper that builds a small scene, while the credits tests use either
 * single components or the shipped scene. Frames run at 60 per second, so frame counts double as
 * times and the distance moved per frame sets the tolerances. The last test projects each credits
 * text onto the sky behind it and reads the pixels there.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class TitleScreenTests
{
    /// <summary>
    /// Loads a scene with a camera at x 0, a house at the given x and a trigger. It also runs two
    /// frames, so the trigger has already started and updated when the caller gets it.
    /// </summary>
    private static (TestWorld Test, IntroMenuTrigger Trigger, HouseInfo House) Title(bool instaStop, float houseX)
    {
        var test = new TestWorld();
        IntroMenuTrigger? trigger = null;
        HouseInfo? house = null;
        test.Scenes.Register("Title", scene =>
        {
            scene.Root.Child("Camera", c => c.At(0, 0, -10).Tag(MainCamera.Tag).Add<Camera>());
            scene.Root.Child("EndHouse", h => h.At(houseX, 0).Add<HouseInfo>(i => house = i));
            scene.Root.Child("Trigger", t => t.Add<IntroMenuTrigger>(i =>
            {
                i.instaStop = instaStop;
                // The house is added before the trigger, so the captured variable is already set
                // when it is read here.
                i.endHouse = house;
                trigger = i;
            }));
        });
        test.Scenes.Load("Title");
        test.RunFrames(2);
        return (test, trigger!, house!);
    }

    [Fact]
    public void With_insta_stop_the_title_stops_in_the_frame_of_the_start_and_a_second_start_is_ignored()
    {
        var (test, trigger, _) = Title(instaStop: true, houseX: 40);
        using var world = test;

        trigger.TriggerFromMenu();
        test.RunFrames(1);
        Assert.True(trigger.hasStopped);

        trigger.TriggerFromMenu();
        test.RunFrames(1);
        // A second start that was obeyed would set the house moving again.
        Assert.False(trigger.moveHouse);
    }

    [Fact]
    public void The_end_house_moves_in_at_its_speed_and_stops_the_title_once_less_than_fifteen_units_right_of_centre()
    {
        var (test, trigger, house) = Title(instaStop: false, houseX: 40);
        using var world = test;
        trigger.endHouseSpeed = -12.5f;

        trigger.TriggerFromMenu();
        test.World.RunFramesUntil(() => trigger.hasStopped, 300, "the title stopped");

        // At 12.5 units per second the house covers about 0.208 units in a frame. It stops in the
        // first frame below 15, so it rests between about 14.79 and 15.
        Assert.InRange(house.Entity.Position.X, 15 - (12.5f / 60) - 0.001f, 15);
        Assert.False(trigger.moveHouse);
    }

    [Fact]
    public void An_end_house_starting_near_the_centre_stops_the_title_at_once()
    {
        var (test, trigger, _) = Title(instaStop: false, houseX: 10);
        using var world = test;

        // Nobody triggers the title here: 10 is already under the limit of 15, so the two frames
        // run by the helper are enough.
        Assert.True(trigger.hasStopped);
    }

    [Fact]
    public void A_spawn_margin_of_four_shifts_spawns_by_whole_seconds_from_minus_two_to_two()
    {
        using var test = new TestWorld();
        var spawner = test.World.CreateEntity("Houses").Add<RandomHouse>();
        spawner.randomSpawnTimeMargin = 4;
        var seen = new System.Collections.Generic.HashSet<float>();
        // The shifts are random, so 200 draws are taken to make it practically sure that each of
        // the five values turns up.
        for (var i = 0; i < 200; i++)
        {
            seen.Add(spawner.Jitter());
        }

        Assert.Equal([-2f, -1f, 0f, 1f, 2f], System.Linq.Enumerable.Order(seen));
    }

    /// <summary>
    /// The ratios are about 1.78, 1.33 and 2.17, one for each placement. Position 4 belongs to the
    /// narrowest screen, which is also the one with its own scale of 0.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 2f)]
    [InlineData(1024, 768, 4f)]
    [InlineData(2340, 1080, 1f)]
    public void The_credits_close_button_takes_the_placement_of_its_screen_shape(int w, int h, float x)
    {
        using var test = new TestWorld();
        var button = test.World.CreateEntity("Close").Add<CreditsCloseButton>();
        (button.posX_219, button.posX_169, button.posX_43, button.scale, button.scale_43) = (1, 2, 4, 1, 0.5f);

        var (px, _, scale) = button.PlacementFor(w / (float)h);

        Assert.Equal(x, px);
        Assert.Equal(x == 4 ? 0.5f : 1, scale);
    }

    [Fact]
    public void A_lifted_finger_skips_the_credits_only_after_the_first_second()
    {
        using var test = new TestWorld();
        var entity = test.World.CreateEntity("Skip");
        // The counter sits on the same entity as the skip component, which is how the skip call
        // reaches it.
        var counter = entity.Add<SkipCounter>();
        entity.Add<SkipEndCredits>();
        test.World.Input.Feed.Touch(1, TouchPhase.Began, 10, 10);
        test.RunFrames(1);
        // This finger lifts in the second frame, well within the first second, so the skip must
        // not be counted.
        test.World.Input.Feed.Touch(1, TouchPhase.Ended, 10, 10);
        test.RunFrames(1);
        Assert.Equal(0, counter.count);

        // Sixty frames carry the time past one second. A new finger then touches and lifts, since
        // the early one was already used up.
        test.RunFrames(60);
        test.World.Input.Feed.Touch(2, TouchPhase.Began, 10, 10);
        test.RunFrames(1);
        test.World.Input.Feed.Touch(2, TouchPhase.Ended, 10, 10);
        test.RunFrames(1);
        Assert.Equal(1, counter.count);
    }

    [Fact]
    public void A_lifted_finger_on_the_shipped_credits_returns_to_the_menu_scene()
    {
        using var test = new TestWorld(repositoryContent: true);
        test.World.Scenes.Load("999EndCredits");
        // Waits beyond the first second, in which a lifted finger is ignored, and then confirms
        // that the credits haven't left by themselves.
        test.RunFrames(70);
        Assert.Equal("999EndCredits", test.World.Scenes.ActiveScene.Name);

        test.World.Input.Feed.Touch(1, TouchPhase.Began, 10, 10);
        test.RunFrames(1);
        test.World.Input.Feed.Touch(1, TouchPhase.Ended, 10, 10);
        test.World.RunFramesUntil(() => test.World.Scenes.ActiveScene.Name == ConsoleFirstLoader.MenuScene, 60, "the menu scene");
    }

    // A star of the sky next to a letter reads as part of it: the sky behind the credits' texts is clear of stars.
    [Fact]
    public void No_star_of_the_shipped_credits_sky_lies_behind_their_texts()
    {
        using var test = new TestWorld(repositoryContent: true);
        test.World.Scenes.Load("999EndCredits");
        test.RunFrames(2);
        var camera = test.World.FindOfType<Camera>()!.Entity.Position;
        var sky = test.World.Find("/999EndCredits/Backdrop")!.Get<SpriteDrawable>()!;
        var frame = sky.Frame!;
        var skyBounds = sky.Bounds;
        var texts = new List<TextDrawable>();
        test.World.FindAllOfType(texts);
        // Proves that the credits texts were found; with an empty list the loop below would pass
        // without checking anything.
        Assert.Contains(texts, t => t.Text.Contains("crown", StringComparison.Ordinal));
        foreach (var text in texts.Where(t => t.Text.Length > 0))
        {
            // The text's block as the camera sees it against the sky: its corners pushed back along the lines of sight.
            var bounds = text.Bounds;
            // How many times farther the sky is than the text. With the camera at z -10, a text at
            // 0 and a sky at 10, the factor is 2, so a corner 3 units right of the camera covers
            // the sky 6 units right of it.
            var depth = (skyBounds.Min.Z - camera.Z) / (bounds.Min.Z - camera.Z);
            Vector2 OnSky(float x, float y) => new(camera.X + ((x - camera.X) * depth), camera.Y + ((y - camera.Y) * depth));
            var min = OnSky(bounds.Min.X, bounds.Min.Y);
            var max = OnSky(bounds.Max.X, bounds.Max.Y);
            var size = skyBounds.Max - skyBounds.Min;
            var left = (int)(frame.Source.X + ((min.X - skyBounds.Min.X) / size.X * frame.Source.Width));
            var right = (int)(frame.Source.X + ((max.X - skyBounds.Min.X) / size.X * frame.Source.Width));
            // Texture rows count downwards while world y grows upwards, so the text's upper edge
            // gives the first row and its lower edge the last.
            var top = (int)(frame.Source.Y + ((skyBounds.Max.Y - max.Y) / size.Y * frame.Source.Height));
            var bottom = (int)(frame.Source.Y + ((skyBounds.Max.Y - min.Y) / size.Y * frame.Source.Height));
            // The block is clipped to the texture, so a text reaching past the sky is checked just
            // where there are pixels to read.
            for (var y = Math.Max(0, top); y <= Math.Min(frame.Texture.Height - 1, bottom); y++)
            {
                for (var x = Math.Max(0, left); x <= Math.Min(frame.Texture.Width - 1, right); x++)
                {
                    Assert.True(frame.Texture.GetPixel(x, y).R < 0.2f, $"a star at sky pixel ({x}, {y}) lies behind \"{text.Text}\"");
                }
            }
        }
    }
}

/// <summary>
/// Counts the skip calls sent to its entity and ignores the delay they carry, so a test can tell
/// whether a skip happened without changing scenes.
/// </summary>
internal sealed class SkipCounter : Behavior, IPBListener
{
    public int count;

    public void OnPushButton()
    {
    }

    public void SkipDelay(float seconds) => count++;
}
