/*
 * Plays the start of the game with real content and simulated keys, and watches the ability popups
 * while the player runs the trail. The test first brings the player through the pipe, then drives
 * the run with the local functions Blink and Until. Until is the core: it advances the world frame
 * by frame, applies the popup rules after each frame and records every popup's highest alpha in
 * peak. The closing asserts read peak and the player's abilities, so they depend on the whole run
 * having gone through Until.
 */
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

/// <summary>The ability trail walked by a player in a hurry: each ability's popup is read alone, over no sign.</summary>
public sealed class TrailPopupSampleTests
{
    // A fade-out stops a hair above zero: below this a picture shows nothing.
    private const float Faint = 0.01f;

    private readonly LogCapture log = new();

    [Fact]
    public void A_player_running_the_trail_sees_one_ability_popup_at_a_time_fully_faded_in_and_out_and_over_no_sign()
    {
        using var world = GameWorld.WithContent(log);
        GameWorld.NewGameAtHome(world);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands");
        var player = Player.player!;
        player.Entity.Position = GameWorld.Marker(world, "101Home", "UnderTrailPipe");
        world.RunFrames(30);
        world.Input.Feed.KeyDown(KeyCodes.Space);
        // The ride through the pipe uses the world's own wait, so the popup rules are not checked
        // until the run itself starts.
        world.RunFramesUntil(() => player.Entity.Position.X > GameWorld.Marker(world, "101Home", "TrailWest").X, 60, "the pipe to the trail");
        world.Input.Feed.KeyUp(KeyCodes.Space);

        var popups = new List<PopupElement>();
        // Inactive popups are collected too, because the list is made once, before any ability is
        // picked up, and has to cover those that show later.
        Popup.popup!.Entity.GetAllInChildren(popups, includeInactive: true);
        var signs = new List<TextDrawable>();
        world.Find("/101Home")!.GetAllInChildren(signs, includeInactive: false);
        var camera = MainCamera.Find(world)!;
        var wall = world.Find("/101Home/AbilityTrail/ThinWall")!.Position.X;
        var pitEdge = GameWorld.Marker(world, "101Home", "PitEdge").X;
        var peak = new Dictionary<string, float>();

        // Right held up to the staff, with a blink through the pale wall and one from the pit's edge, then a wait for
        // the staff's popup.
        world.Input.Feed.KeyDown('d');
        // Stops 0.6 units short of the wall, with right still held, so the blink starts in front
        // of it and carries the player through.
        Until(() => player.Entity.Position.X > wall - 0.6f, "at the pale wall");
        Blink();
        Until(() => player.Entity.Position.X > pitEdge, "at the pit's edge");
        world.Input.Feed.KeyUp('d');
        // The first blink may still be cooling down here, and a key press during the cooldown
        // would be lost, leaving the player on the near side of the pit.
        Until(() => player.Grounded && player.CanBlinkCooldown, "standing at the pit's edge, the blink ready again");
        Blink();
        Until(() => player.Grounded, "on the far side");
        world.Input.Feed.KeyDown('d');
        Until(() => player.haveStaff, "the staff");
        world.Input.Feed.KeyUp('d');
        Until(() => AllHidden(popups), "every popup faded out");

        void Blink()
        {
            world.Input.Feed.KeyDown(KeyCodes.UpArrow);
            // A condition that is true at once still costs one frame, since Until runs a frame
            // before it asks. Two calls hold the key for two frames, and the popup rules stay
            // checked meanwhile.
            Until(() => true, "the blink key held");
            Until(() => true, "the blink key held");
            world.Input.Feed.KeyUp(KeyCodes.UpArrow);
        }

        // Runs frames until the condition holds, checking every frame that one popup at most shows, over no sign.
        void Until(System.Func<bool> done, string what)
        {
            // At most 1200 frames are allowed per wait; after that the test fails with the name of
            // the step and the player's position instead of hanging.
            for (var frame = 0; frame < 1200; frame++)
            {
                world.RunFrame();
                var x = player.Entity.Position.X;
                PopupElement? shown = null;
                foreach (var popup in popups)
                {
                    if (popup.currentAlpha > Faint)
                    {
                        Assert.True(shown is null, $"{shown?.Entity.Name} and {popup.Entity.Name} show at once, the player at {x}");
                        shown = popup;
                        // Keeps the maximum over the run, so a popup that fades out again still
                        // counts as having been fully shown.
                        peak[popup.Entity.Name] = System.Math.Max(peak.GetValueOrDefault(popup.Entity.Name), popup.currentAlpha);
                    }
                }

                if (shown is not null)
                {
                    // The popup's centre and size are compared with viewport coordinates, so the
                    // sign's world bounds go through the camera first. The camera moves with the
                    // run, hence the conversion on each frame.
                    var (centre, size) = shown.UpdateScale();
                    foreach (var sign in signs)
                    {
                        // Signs were gathered once at the start, so whether one can be seen now is
                        // decided here; a disabled, faded or blank sign cannot be covered.
                        if (sign.Entity.ActiveInHierarchy && sign.Enabled && sign.Color.A > Faint && sign.Text.Length > 0)
                        {
                            var bounds = sign.Bounds;
                            var low = camera.WorldToViewport(bounds.Min);
                            var high = camera.WorldToViewport(bounds.Max);
                            // Two boxes are apart when one ends before the other begins on at
                            // least one axis. With a centre of 0.5 and a width of 0.4, a sign is
                            // clear if it ends left of 0.3 or starts right of 0.7.
                            var apart = high.X < centre.X - (size.X / 2) || low.X > centre.X + (size.X / 2) || high.Y < centre.Y - (size.Y / 2) || low.Y > centre.Y + (size.Y / 2);
                            Assert.True(apart, $"the {shown.Entity.Name} popup covers the sign \"{sign.Text}\", the player at {x}");
                        }
                    }
                }

                if (done())
                {
                    return;
                }
            }

            Assert.Fail(what + " never came, the player at " + player.Entity.Position);
        }

        world.Input.Feed.KeyUp('d');
        Assert.True(player.haveGlove && player.haveBlink && player.haveSuit && player.haveStaff && !player.dying, $"the player stopped at {player.Entity.Position} ");
        foreach (var ability in new[] { "Glove", "Blink", "Suit", "Staff" })
        {
            // A popup that never rose above Faint has no entry and reads as 0, so a missing popup
            // fails here just as a half-faded one does.
            Assert.True(peak.GetValueOrDefault(ability) >= 1, $"the {ability} popup peaks at {peak.GetValueOrDefault(ability)}");
        }

        Assert.True(AllHidden(popups), "a popup still shows");
    }

    private static bool AllHidden(List<PopupElement> popups)
    {
        foreach (var popup in popups)
        {
            if (popup.currentAlpha > Faint)
            {
                return false;
            }
        }

        return true;
    }
}
