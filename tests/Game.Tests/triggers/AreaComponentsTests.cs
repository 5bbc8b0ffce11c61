/*
 * Checks components that react to the player's presence: two that switch a target by area or by
 * distance, one that reports watching the cat, and one that turns on a teleport collider. Objects
 * and moving bodies come from AreaFixture, whose Play drives the scripted cases, while the
 * distance cases write the static Player.position directly. Areas that need a reference are built
 * on an inactive object and activated once it is set.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class AreaComponentsTests : IDisposable
{
    private readonly AreaFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The area covers -2..2 and the player starts at 10. The first row expects the target off
    /// though nobody has entered, the third expects it off again after leaving, and the last shows
    /// that a player destroyed inside does not count as one who left.
    /// </summary>
    [Theory]
    [InlineData("at 0.1", false)]
    [InlineData("move P 0 0; at 0.2", true)]
    [InlineData("move P 0 0; at 0.2; move P 10 0; at 0.4", false)]
    [InlineData("move P 0 0; at 0.2; destroy P; at 0.4", true)]
    public void A_toggle_area_enables_its_target_while_a_player_is_inside(string script, bool enabled)
    {
        var target = fixture.Object("Lamp").Add<PushProbe>();
        var holder = fixture.Object("Toggle", active: false);
        holder.Add<BoxShape>().trigger = true;
        holder.LocalScale = new Vector3(4, 4, 1);
        holder.Add<ToggleArea>().target = target;
        holder.SetActive(true);
        fixture.Body<Player>("P", 10);

        fixture.Play(script);

        Assert.Equal(enabled, target.Enabled);
    }

    /// <summary>
    /// Relies on the component's own default range of 2, with the limit included: from y 1, a
    /// player at y 3 is near and one at 3.01 is not. Both starting states are tried, since the near
    /// state is the opposite of the outside one.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(false, 2.01f)]
    [InlineData(true, 2)]
    [InlineData(true, 2.01f)]
    public void The_distance_toggle_counts_exactly_its_range_as_near(bool outsideState, float distance)
    {
        var target = fixture.Object("Lamp").Add<PushProbe>();
        target.Enabled = outsideState;
        var toggle = fixture.Object("Toggle").Add<ToggleTargetBasedOnPlayerDistance>();
        toggle.Entity.Position = new Vector3(5, 1, 0);
        // The null entry checks that an empty slot is skipped and does not stop the update.
        toggle.targets = [target, null!];
        toggle.stateWhenPlayerOutsideDistance = outsideState;
        // Ten units away for one frame first, so the second position is a real approach from
        // outside.
        Player.position = new Vector3(5, 11, 0);
        fixture.World.RunFrame();

        Player.position = new Vector3(5, 1 + distance, 0);
        fixture.World.RunFrame();

        Assert.Equal(distance <= 2 ? !outsideState : outsideState, target.Enabled);
    }

    /// <summary>
    /// Being far away is not enough to apply the outside state; the target keeps the state it had
    /// for as long as the player has never been near.
    /// </summary>
    [Fact]
    public void The_distance_toggle_applies_nothing_before_the_player_first_comes_near()
    {
        var target = fixture.Object("Lamp").Add<PushProbe>();
        fixture.Object("Toggle").Add<ToggleTargetBasedOnPlayerDistance>().targets = [target];
        Player.position = new Vector3(50, 0, 0);
        fixture.World.RunFrames(3);

        Assert.True(target.Enabled);
    }

    [Fact]
    public void The_cat_watch_is_reported_once_however_often_the_player_watches()
    {
        var player = fixture.World.CreateEntity("P").Add<Player>();
        fixture.World.CreateEntity("Cat").Add<CatWatchUpdate>();
        // Three separate rounds of watching, each with frames for the change to be seen, must
        // still leave a single log entry.
        for (var i = 0; i < 3; i++)
        {
            player.watching = true;
            fixture.World.RunFrames(2);
            player.watching = false;
            fixture.World.RunFrames(2);
        }

        Assert.Single(fixture.Capture.Entries, e => e.Message == "Stare at cat picture complete!");
    }

    [Fact]
    public void The_teleport_activator_switches_its_collider_on_for_the_player_and_off_with_the_scene()
    {
        var pad = fixture.Object("Pad").Add<BoxShape>();
        pad.Enabled = false;
        var holder = fixture.Object("Activator", active: false);
        holder.Add<BoxShape>().trigger = true;
        var activator = holder.Add<TeleportAnimAreaActivator>();
        activator.targetCollider = pad;
        holder.SetActive(true);
        // A crate inside the area comes first, to show that the pad answers to the player and not
        // to just any body.
        fixture.Body<TrackedCrate>("Crate", 0);
        fixture.World.RunFrames(3);
        Assert.False(pad.Enabled);

        fixture.Body<Player>("P", 0);
        fixture.World.RunFrames(3);
        Assert.True(pad.Enabled);
        activator.OnSceneExit();

        Assert.False(pad.Enabled);
        // Leaving the scene turns off the pad alone; the activator itself stays enabled.
        Assert.True(activator.Enabled);
    }
}
