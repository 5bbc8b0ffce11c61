/*
 * Follows a theatre area from entry through its show, the pause after it and a scene exit, with
 * the area's methods called directly. The constructor sets up the stage while it is inactive,
 * activates it and runs one frame, so the tests start at game time 0.02. Receivers write the time
 * of their push to the fixture's log, which shows when each show began and how the delays ran.
 */
using System;
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

/// <summary>A theatre area with a 6 s show and a 2 s pause, two receivers (one 1 s late) and a bare player.</summary>
public sealed class TheaterAreaTests : IDisposable
{
    private readonly AreaFixture fixture = new();
    private readonly TheaterArea theater;
    private readonly PropertyClipPlayer puppets;
    private readonly Player player;

    public TheaterAreaTests()
    {
        var stage = fixture.Object("Stage", active: false);
        puppets = stage.Add<PropertyClipPlayer>();
        // The height rises evenly from 0 to 3 over the 6 s, so a position above zero shows how far
        // the clip has got.
        puppets.AddClip(new PropertyClip("show", [new PropertyBinding("", PropertyTarget.PositionY, HermiteCurve.Linear(0, 0, 6, 3))], null, ClipWrap.Once, 6));
        puppets.DefaultClip = "show";
        puppets.PlayDefaultOnStart = false;
        theater = stage.Add<TheaterArea>();
        theater.mainAnimation = puppets;
        theater.customPauseAfterAnimation = 2;
        theater.resettableAnimations = [puppets];
        theater.listeners =
        [
            new TheaterAreaListener { listener = Probe("Curtain") },
            new TheaterAreaListener { listener = Probe("Bell"), delay = 1 },
            new TheaterAreaListener(),
        ];
        stage.SetActive(true);
        player = fixture.World.CreateEntity("P").Add<Player>();
        fixture.World.RunFrame();
    }

    public void Dispose() => fixture.Dispose();

    private Behavior Probe(string name)
    {
        var probe = fixture.Object(name).Add<PushProbe>();
        probe.Label = name;
        probe.Log = fixture.Log;
        return probe;
    }

    /// <summary>
    /// The duration is 6 + 0.5 = 6.5 s, and the area takes the player's watching flag away at that
    /// moment. With the 2 s pause the next show is possible from 8.5 s, so Play refuses at 7 and
    /// succeeds at 9. The Bell lines follow their Curtain lines by its 1 s delay.
    /// </summary>
    [Fact]
    public void The_show_lasts_its_clip_and_a_half_second_and_replays_only_after_its_pause()
    {
        var start = fixture.World.Clock.GameTime;
        theater.OnFirstPlayerEnter();
        player.watching = true;
        Assert.Equal(6.5f, theater.duration);

        fixture.World.RunFramesUntil(start + 6.48);
        Assert.True(player.watching);
        fixture.World.RunFramesUntil(start + 6.5);
        Assert.False(player.watching);

        theater.OnLastPlayerEscaped();
        theater.OnFirstPlayerEnter();
        // This entry falls in the pause and starts no show; the area is noted on the player
        // instead.
        Assert.Same(theater, player.theaterArea);
        fixture.World.RunFramesUntil(start + 7);
        Assert.False(theater.Play());
        fixture.World.RunFramesUntil(start + 9);
        Assert.True(theater.Play());
        fixture.World.RunFramesUntil(start + 10.5);

        Assert.Equal(["0.02 Curtain", "1.02 Bell", "9.02 Curtain", "10.02 Bell"], fixture.Log);
    }

    /// <summary>
    /// Bell is destroyed during its 1 s delay, so the area has to look at the receiver again when
    /// the delay is over.
    /// </summary>
    [Fact]
    public void A_receiver_gone_before_its_delay_is_skipped()
    {
        theater.OnFirstPlayerEnter();
        fixture["Bell"].Destroy();
        fixture.World.RunFramesUntil(2);

        Assert.Equal(["0.02 Curtain"], fixture.Log);
    }

    [Fact]
    public void Turning_the_scene_off_puts_the_clips_back_and_lets_the_next_entry_play_the_show_at_once()
    {
        theater.OnFirstPlayerEnter();
        // The test plays the clip itself so that there is a moved object to put back; at 3 s it
        // stands at about 1.5.
        puppets.Play("show");
        fixture.World.RunFramesUntil(3);
        Assert.True(puppets.Entity.LocalPosition.Y > 1);

        theater.OnSceneExit();
        Assert.False(puppets.IsPlaying);
        Assert.Equal(0, puppets.Entity.LocalPosition.Y);
        theater.OnFirstPlayerEnter();

        // The second Curtain comes at 3.00, well inside the first show's 8.5 s, so the exit also
        // cleared the waiting time. Its Bell is not due yet.
        Assert.Equal(["0.02 Curtain", "1.02 Bell", "3.00 Curtain"], fixture.Log);
        // Stays null because this entry started a show at once.
        Assert.Null(player.theaterArea);
    }

    /// <summary>
    /// Reset replaces the list, so Old with its delay of 3 is gone. The light between the two
    /// receivers is left out, and the rest keep their component order.
    /// </summary>
    [Fact]
    public void A_newly_added_area_lists_the_receivers_of_its_own_object_without_delay()
    {
        var booth = fixture.Object("Booth");
        var on = booth.Add<PBActivator>();
        booth.Add<Light>();
        var off = booth.Add<PBDeactivator>();
        var area = booth.Add<TheaterArea>();
        area.listeners = [new TheaterAreaListener { listener = Probe("Old"), delay = 3 }];

        area.Reset();

        Assert.Equal([(on, 0f), (off, 0f)], area.listeners.ConvertAll(l => ((Behavior)l.listener!, l.delay)));
    }
}
