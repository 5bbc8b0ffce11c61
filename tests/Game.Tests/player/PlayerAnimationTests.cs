/*
 * Checks which clip the player shows and when it may change, using the animation table and the
 * fixture's clips. An entry belongs to a space, and a count per space records exclusive clips that
 * are still holding back changes there. The tests call the play methods directly, run frames to
 * let clips end, and read currentAnimation, the counts and the clip state. Others cover landing
 * sounds, clip events and the swapping of clip sets.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;
using A = Brassholm.Players.Player.Animations;

namespace Brassholm.Game.Tests.Players;

public sealed class PlayerAnimationTests : System.IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly PlayerSoundsFixture sounds;
    private readonly Player player;

    public PlayerAnimationTests()
    {
        world = PlayerFixture.World(log);
        sounds = new PlayerSoundsFixture(world);
        PlayerFixture.Floor(world);
        player = PlayerFixture.Player(world, new Vector3(0, 0.5f, 0));
        // A few frames on the floor let the player settle, so the tests begin from a grounded
        // state.
        world.RunFrames(3);
    }

    public void Dispose()
    {
        sounds.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The middle of the name comes from the abilities: staff wins over the others, the suit gives
    /// "hood", blink gives "boots" even with the glove, and the glove alone adds nothing. The
    /// ending is the opposite of the facing, so a player facing left uses "_right", and flippedName
    /// has the other side. With no ability both names end in "_none".
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false, true, "run_boots_right", "run_boots_left")]
    [InlineData(true, true, true, true, false, "run_staff_left", "run_staff_right")]
    [InlineData(false, false, true, true, true, "run_staff_right", "run_staff_left")]
    [InlineData(false, false, true, false, false, "run_hood_left", "run_hood_right")]
    [InlineData(true, false, false, false, true, "run_right", "run_left")]
    [InlineData(false, false, false, false, true, "run_none", "run_none")]
    public void The_clip_name_follows_the_abilities_and_the_facing(bool glove, bool blink, bool suit, bool staff, bool left, string name, string flipped)
    {
        (player.haveGlove, player.haveBlink, player.haveSuit, player.haveStaff) = (glove, blink, suit, staff);
        player.Entity.LocalScale = new Vector3(left ? -1 : 1, 1, 1);

        Assert.Equal(name, A.run.name);
        Assert.Equal(flipped, A.run.flippedName);
    }

    [Fact]
    public void The_table_holds_67_entries_in_five_spaces()
    {
        var fields = typeof(A).GetFields();
        // GetFields returns the public fields of whatever type, so the filter keeps the count to
        // table entries. The first and last names pin the order as well.
        var entries = System.Array.FindAll(fields, f => f.FieldType == typeof(Player.Animation));
        Assert.Equal(67, entries.Length);
        Assert.Equal("air_down", entries[0].Name);
        Assert.Equal("death_hit", entries[^1].Name);
        Assert.Equal(Player.AnimationSpace.Grounded, A.air_land.space);
        Assert.Equal(Player.AnimationSpace.Airborne, A.ledgegrab_out_launch.space);
        Assert.Equal(Player.AnimationSpace.Ceiling, A.hang_stop.space);
        Assert.Equal(Player.AnimationSpace.Nowhere, A.death_killzone.space);
    }

    /// <summary>
    /// air_land and run are both grounded, so the count of 1 makes the request for run go unheard;
    /// it is not stored for later, and the test has to ask again.
    /// </summary>
    [Fact]
    public void An_exclusive_clip_holds_back_changes_in_its_space_until_it_has_played_out()
    {
        player.playExclusiveAnimation(A.air_land);
        player.playNextAnimation(A.run);
        Assert.Same(A.air_land, player.currentAnimation);
        Assert.Equal(1, player.exclusiveAnimations[(int)Player.AnimationSpace.Grounded]);

        // 12 frames are 0.24 s, by which time the clip has ended and given its count back.
        world.RunFrames(12);
        Assert.Equal(0, player.exclusiveAnimations[(int)Player.AnimationSpace.Grounded]);
        player.playNextAnimation(A.run);
        Assert.Same(A.run, player.currentAnimation);
        Assert.Equal("run_none", player.animations!.State!.Clip.Name);
    }

    /// <summary>
    /// air_up is airborne, so the grounded count does not hold it back. That count must drop to
    /// zero on leaving, or the next landing would find the space still blocked.
    /// </summary>
    [Fact]
    public void A_change_of_space_plays_at_once_and_clears_the_count_of_the_space_left()
    {
        player.playExclusiveAnimation(A.air_land);
        player.playNextAnimation(A.air_up);

        Assert.Same(A.air_up, player.currentAnimation);
        Assert.Equal(0, player.exclusiveAnimations[(int)Player.AnimationSpace.Grounded]);
        Assert.Equal("air_up_none", player.animations!.State!.Clip.Name);
    }

    [Fact]
    public void Repeating_the_current_entry_plays_nothing_unless_the_animation_is_dirty()
    {
        player.playNextAnimation(A.run);
        // The state object is compared by identity: the same one means that nothing was played
        // again, a different one that the clip was restarted.
        var state = player.animations!.State;
        player.playNextAnimation(A.run);
        Assert.Same(state, player.animations.State);
        Assert.False(player.canPlayExclusiveAnimation(A.run));

        // The flag allows one replay of the current entry, and that replay clears it.
        player.dirtyAnimation = true;
        Assert.True(player.canPlayExclusiveAnimation(A.run));
        player.playNextAnimation(A.run);
        Assert.NotSame(state, player.animations.State);
        Assert.False(player.dirtyAnimation);
    }

    [Fact]
    public void A_death_clip_is_final()
    {
        player.playNextAnimation(A.death_hit);
        // Even the dirty flag, which otherwise forces a replay, does not get past a death clip,
        // and neither does an exclusive request.
        player.dirtyAnimation = true;
        player.playNextAnimation(A.idle);
        player.playExclusiveAnimation(A.air_land);
        world.RunFrames(5);

        Assert.Same(A.death_hit, player.currentAnimation);
        Assert.Equal("death_hit_none", player.animations!.State!.Clip.Name);
    }

    [Fact]
    public void No_exclusive_clip_starts_while_interrupts_are_disallowed()
    {
        var ran = false;
        player.interruptsDisallowed = true;
        player.playExclusiveAnimationAndThen(A.air_land, () => ran = true);
        // 15 frames are 0.3 s, longer than the clip would need, so a follow-up that was merely
        // delayed would have shown up.
        world.RunFrames(15);

        Assert.False(ran);
        Assert.NotSame(A.air_land, player.currentAnimation);
    }

    [Fact]
    public void A_started_exclusive_clip_gives_its_count_back_and_runs_its_follow_up_at_once()
    {
        var ran = 0;
        // Unlike the play variant, the start variant does not wait for the clip: count and
        // follow-up are settled before the call returns, so no frame is run here.
        player.startExclusiveAnimationAndThen(A.punch_up, () => ran++);

        Assert.Equal(1, ran);
        Assert.Same(A.punch_up, player.currentAnimation);
        Assert.Equal(0, player.exclusiveAnimations[(int)Player.AnimationSpace.Grounded]);
    }

    [Fact]
    public void A_played_exclusive_clip_runs_its_follow_up_once_after_its_length()
    {
        var ran = 0;
        player.playExclusiveAnimationAndThen(A.punch_up, () => ran++);
        // Nine frames are 0.18 s, still inside the clip; three more reach 0.24 s, past its end.
        // The last 20 frames show that the follow-up does not repeat.
        world.RunFrames(9);
        Assert.Equal(0, ran);

        world.RunFrames(3);
        Assert.Equal(1, ran);
        Assert.Equal(0, player.exclusiveAnimations[(int)Player.AnimationSpace.Grounded]);
        world.RunFrames(20);
        Assert.Equal(1, ran);
    }

    /// <summary>
    /// Rows are old entry, new entry and expected sound. A ledge has two sounds, depending on
    /// whether the player comes from the air or from a wall. Going into the air, staying in the
    /// same space and leaving a death clip give none.
    /// </summary>
    public static TheoryData<string, string, string?> Landings => new()
    {
        { "air_down", "idle", "landGround" },
        { "idle", "air_up", null },
        { "air_down", "ledgegrab_land", "landLedgeAir" },
        { "climb_idle", "ledgegrab_land", "landLedgeWall" },
        { "air_down", "hang_land", "landCeiling" },
        { "air_down", "climb_idle", "landWall" },
        { "run", "idle", null },
        { "death_hit", "idle", null },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_change_of_space_plays_the_landing_sound_of_the_new_space(string from, string to, string? sound)
    {
        // Set directly rather than played, so checkForLanding sees the wanted old entry without a
        // play request having its own effects first.
        player.currentAnimation = Entry(from);
        player.checkForLanding(Entry(to));

        // Compares the whole list, so an extra sound fails the row just as a missing one does.
        Assert.Equal(sound is null ? [] : [sound], PlayerSoundsFixture.Played(player));
    }

    [Fact]
    public void No_landing_sound_plays_while_the_pool_is_busy()
    {
        // With a threshold of 0 the pool counts as busy even though nothing is playing.
        player.audioSources!.busyThreshold = 0;
        player.currentAnimation = A.air_down;
        player.checkForLanding(A.idle);

        Assert.Empty(PlayerSoundsFixture.Played(player));
    }

    [Fact]
    public void Clip_events_reach_the_player_through_its_animation_handler()
    {
        // The event sits on the clip's first frame, so one world frame after the restart is enough
        // to deliver it.
        var frame = new SpriteClipFrame(0, 0.5, [new AnimationEvent("footstepSound")]);
        player.animations!.AddClip(new SpriteClip("idle_none", null, [frame], SpriteWrap.Loop));
        player.RestartIdleAnimation();
        world.RunFrame();

        Assert.Contains("footstepsGround", PlayerSoundsFixture.Played(player));
    }

    [Fact]
    public void Clip_sets_are_installed_and_an_empty_set_keeps_the_clips_there_are()
    {
        // With two empty sets the player keeps its clips, and idle can still be restarted from
        // them.
        Player.SetAnimations([], []);
        player.RestartIdleAnimation();
        Assert.True(player.animations!.Has("run_none"));
        Assert.Same(A.idle, player.currentAnimation);

        Player.SetAnimations(PlayerFixture.Clips(suffix: "_left"), []);
        // SetAnimations is static and takes no player, so this call is what brings the new set to
        // the one under test. The old clips are replaced, not added to, as "run_none" is gone.
        player.InitializeSpriteAnimations();
        Assert.False(player.animations.Has("run_none"));
        Assert.True(player.animations.Has("run_left"));
    }

    /// <summary>
    /// Lets the theory rows name entries as plain strings. A name that is not a public field of the
    /// table ends in a null reference exception, so a typing error fails loudly.
    /// </summary>
    private static Player.Animation Entry(string name) => (Player.Animation)typeof(A).GetField(name)!.GetValue(null)!;
}
