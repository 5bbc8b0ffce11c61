/*
 * Checks how a Predator moves, chases, jumps, faints and dies, and which sounds a Soldier plays.
 * Settled makes a beast in the arena and runs frames until it has landed, so that a test starts
 * from normal movement. Tests then send hints, call Jump, Turn or Die, or push bodies into it, and
 * read its public state after a few frames; hints take effect only once a frame has run. The
 * failure class covers a beast with missing helpers and a warp without a current animation frame.
 */
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Audio;
using Brassholm.Game.Tests.Framework;
using Brassholm.SoundSets;
using Xunit;

namespace Brassholm.Game.Tests.Creatures;

public sealed class PredatorTests : System.IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no beast or clock carries
    /// over from one to the next.
    /// </summary>
    private readonly BeastArena arena = new();

    public void Dispose() => arena.Dispose();

    private Predator Settled(float x = 0, bool left = false)
    {
        var beast = arena.Beast<Predator>(x, left);
        arena.World.RunFramesUntil(() => beast.kinematicEndPhase is null, 30, "the beast lands");
        return beast;
    }

    /// <summary>
    /// The top speed here is 1: a speed of 1.5 gives a drag of 1.5 - 1 = 0.5, and 0.9 is below the
    /// limit and gives none.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.5f)]
    [InlineData(0.9f, 0f)]
    public void Above_its_top_speed_a_beast_gets_drag_of_the_excess(float speed, float drag)
    {
        var beast = Settled();
        beast.localbody!.Velocity = new Vector2(speed, 0);
        arena.Run(1);

        Assert.Equal(drag, beast.currentDrag, 3);
    }

    [Fact]
    public void A_low_hint_turns_the_beast_and_refuses_jumps_until_a_hint_that_is_not_low()
    {
        var beast = Settled(left: true);
        beast.OnNewHint(MonsterNavigationHint.LowRight);
        arena.Run(1);
        Assert.Equal(PredatorIntent.Approach, beast.intent);
        Assert.True(beast.ignoringJumps);
        // While jumps are ignored the request is dropped and not stored, so it cannot fire later
        // when the low stretch ends.
        beast.Jump();
        Assert.False(beast.wantToJump);
        arena.World.RunFramesUntil(() => !beast.turnedLeft, 30, "the turn right");

        // Facing is already right, so this hint changes nothing but the ban on jumps.
        beast.OnNewHint(MonsterNavigationHint.Right);
        arena.Run(1);
        beast.Jump();
        Assert.True(beast.wantToJump);
    }

    [Theory]
    [InlineData(true, PredatorIntent.Walk)]
    [InlineData(false, PredatorIntent.Idle)]
    public void A_lost_chase_is_given_up_for_walking_or_standing(bool roam, PredatorIntent after)
    {
        var beast = Settled();
        beast.roamWhenIdle = roam;
        beast.OnNewHint(MonsterNavigationHint.InRange);
        arena.Run(1);
        // None right after InRange is a lost chase, which sets givenUp; roamWhenIdle then picks
        // walking or standing.
        beast.OnNewHint(MonsterNavigationHint.None);
        arena.Run(1);

        Assert.True(beast.givenUp);
        Assert.Equal(after, beast.intent);

        // The flag is cleared by hand so that a second None can show it stays clear: with no chase
        // running there is nothing to give up.
        beast.givenUp = false;
        beast.OnNewHint(MonsterNavigationHint.None);
        arena.Run(1);
        Assert.False(beast.givenUp);
    }

    [Fact]
    public void A_nearby_player_is_faced_at_most_once_a_second()
    {
        TestPlayer.Create(arena.World, new Vector3(-5, 0.5f, 0));
        var beast = Settled();
        beast.OnNewHint(MonsterNavigationHint.InRange);
        arena.World.RunFramesUntil(() => beast.turnedLeft, 60, "facing the player on the left");
        var faced = beast.lastNearbyUpdate;

        // Moves the beast past the player, who is now on its right, so that it has a reason to
        // turn again straight away.
        beast.Entity.Position = new Vector3(-10, beast.Entity.Position.Y, 0);
        arena.World.RunFramesUntil(() => !beast.turnedLeft, 120, "facing the player on the right");
        // The wait allows 120 frames of 0.02 s, or 2.4 s, so the second turn has time to come, but
        // its stamp must lie more than a second after the first.
        Assert.True(beast.lastNearbyUpdate - faced > 1f);
    }

    [Fact]
    public void A_jump_asked_for_while_turning_waits_for_the_turn()
    {
        var beast = Settled();
        beast.intent = PredatorIntent.Walk;
        beast.Turn();
        Assert.True(beast.turning);
        // The request is kept through the turn: three frames later there is still no take-off, and
        // the launch follows once turning has ended.
        beast.Jump();
        arena.Run(3);
        Assert.False(beast.launching);

        arena.World.RunFramesUntil(() => beast.launching, 30, "the take-off after the turn");
        Assert.False(beast.turning);
        // Launching begins before the body leaves the ground, so the upward speed needs a wait of
        // its own.
        arena.World.RunFramesUntil(() => beast.localbody!.Velocity.Y > 5, 30, "the jump impulse");
    }

    [Theory]
    [InlineData(-13f, true)]
    [InlineData(-11f, false)]
    public void A_box_falling_on_a_fainting_beast_faints_it_only_faster_than_twelve(float speed, bool faints)
    {
        var beast = Settled();
        beast.faintingWhenHitFromAbove = true;
        var box = arena.World.CreateEntity("Box");
        // The half heights are 0.7 for the beast and 0.25 for the box, which leaves a gap of 0.3.
        // At 11 or 13 a step covers 0.22 or 0.26, so the box hits in the second step and four are
        // enough. Gravity is off, so it hits at just the speed that was set.
        box.Position = beast.Entity.Position + new Vector3(0, 1.25f, 0);
        var body = box.Add<PhysicsBody>();
        body.UseGravity = false;
        box.Add<BoxShape>().size = new Vector2(0.5f, 0.5f);
        body.Velocity = new Vector2(0, speed);
        arena.Run(4);

        Assert.Equal(faints, beast.dying);
        if (faints)
        {
            Assert.Equal(BodyKind.Kinematic, beast.localbody!.Kind);
            // The body turns kinematic with the faint itself, but the box becomes a trigger a
            // little later, hence the wait.
            arena.World.RunFramesUntil(() => beast.box!.trigger, 10, "the fainted beast turns ethereal");
            Assert.Equal(Predator.EtherealLayer, beast.Entity.Layer);
            Assert.True(beast.animations!.IsPlayingClip("faint"));
        }
    }

    [Fact]
    public void Dying_during_the_eating_attack_is_refused_and_the_staff_kills_unless_the_beast_is_proof()
    {
        var beast = Settled();
        beast.eatingPlayer = true;
        // Die reports whether it took effect, and while the player is being eaten it must leave
        // the beast's state untouched.
        Assert.False(beast.Die(CauseOfDeath.KillZone));
        Assert.False(beast.dying);
        beast.eatingPlayer = false;

        beast.staffBeamProof = true;
        var hand = arena.World.CreateEntity("Hand");
        // The hand starts three units away and gets one frame there, so that moving it onto the
        // beast counts as a new touch.
        hand.Position = beast.Entity.Position + new Vector3(3, 0, 0);
        hand.Add<PhysicsBody>().Kind = BodyKind.Kinematic;
        var shape = hand.Add<BoxShape>();
        shape.trigger = true;
        shape.size = new Vector2(0.3f, 0.3f);
        hand.Add<Brassholm.Players.StaffChargeHand>();
        arena.Run(1);
        hand.Position = beast.Entity.Position;
        arena.Run(2);
        Assert.False(beast.dying);

        // It has to leave and come back: clearing staffBeamProof while the two overlap would not
        // start a new touch.
        hand.Position += new Vector3(3, 0, 0);
        arena.Run(2);
        beast.staffBeamProof = false;
        hand.Position = beast.Entity.Position;
        arena.Run(2);
        Assert.True(beast.dying);
        Assert.True(beast.animations!.IsPlayingClip("death_killzone"));
        arena.World.RunFramesUntil(() => !beast.Entity.IsAlive, 30, "the dead beast goes");
    }

    // The soldier's set only renames the beast's layout: its groups are found all the same.
    [Theory]
    [InlineData(SoldierVariation._1, "chaseGiveUp")]
    [InlineData(SoldierVariation._3, "chaseGiveUp3")]
    public void A_soldier_plays_its_steps_and_its_looks_give_up_sound_from_its_own_set(SoldierVariation variation, string giveUp)
    {
        var soldier = arena.Beast<Soldier>(0);
        arena.World.RunFramesUntil(() => soldier.kinematicEndPhase is null, 30, "the soldier lands");
        var table = new ClipTable();
        soldier.localSoundConfig = new SoldierSounds
        {
            footsteps = SoundFixtures.Group(table, "footsteps"),
            chaseGiveUp = SoundFixtures.Group(table, "chaseGiveUp"),
            chaseGiveUp3 = SoundFixtures.Group(table, "chaseGiveUp3"),
        };
        // The store is made after the groups have been added to the table, so that it can supply
        // their clips.
        soldier.SetSceneSounds(table.CreateStore(arena.World));
        soldier.variation = variation;

        soldier.footstepSound();
        soldier.giveUpSound();

        var heard = new List<string>();
        // No frame has run, so both sounds are still playing, each on its own source of the pool.
        // Comparing the whole list also proves that the other give-up sound stayed silent.
        foreach (var source in soldier.audioSources!.pool)
        {
            if (source.IsPlaying && source.Clip is { } clip)
            {
                heard.Add(clip.Name);
            }
        }

        Assert.Equal(["footsteps", giveUp], heard);
    }
}

public sealed class PredatorFailureTests
{
    [Fact]
    public void A_beast_without_its_animation_handler_or_grab_hand_logs_an_error_naming_it_and_takes_no_steps()
    {
        using var arena = new BeastArena();
        var entity = arena.World.CreateEntity("Lame");
        // With gravity off, only the beast's own steps could give the body speed, so zero velocity
        // after ten frames of Walk shows that it took none.
        entity.Add<PhysicsBody>().UseGravity = false;
        entity.Add<BoxShape>();
        entity.Add<Brassholm.Players.ContactAwareBody>();
        var beast = entity.Add<Predator>();
        beast.intent = PredatorIntent.Walk;
        arena.Run(10);

        Assert.Contains(arena.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("/Lame", System.StringComparison.Ordinal));
        Assert.Equal(Vector2.Zero, beast.localbody!.Velocity);
    }

    [Fact]
    public void A_warp_into_physics_without_a_current_frame_keeps_the_position_but_resets_the_box_and_leaves_kinematic_mode()
    {
        using var arena = new BeastArena();
        var beast = arena.Beast<Predator>(0);
        arena.World.RunFramesUntil(() => beast.kinematicEndPhase is null, 30, "the beast lands");
        // Kinematic mode and a changed box are set first, so that the checks below can see the
        // warp undo them. Clearing the clips then leaves it no frame to take a position from,
        // which it answers with a warning.
        beast.localbody!.Kind = BodyKind.Kinematic;
        beast.customCollider(new Vector2(0.2f, 0.1f), new Vector2(0.3f, 0.3f));
        beast.animations!.ClearClips();
        var at = beast.Entity.Position;

        beast.warpIntoNonKinematic(Predator.Animations.idle, new Brassholm.Players.KinematicEndPhase { grounded = true });

        Assert.Contains(arena.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("/Predator", System.StringComparison.Ordinal));
        Assert.Equal(at, beast.Entity.Position);
        Assert.Equal(new Vector2(0.6f, 1.4f), beast.box!.size);
        Assert.Equal(Vector2.Zero, beast.box.center);
        Assert.Equal(BodyKind.Dynamic, beast.localbody.Kind);
    }
}
