/*
 * Tests the small behaviours that drive or follow animations: the cog moved by its sources, random
 * play, children that follow a parent's renderer, the particle ender, the speed controllers and
 * the one-shot players. Objects are mostly put together while inactive, so that their components
 * wake with everything already set. The world then advances in fixed frames, so a count of frames
 * is also a time: 50 frames make one second. Slide, Decor and Activate supply the objects for the
 * last tests, and PlayCounter notes when the random player plays.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class AnimationHelperTests : System.IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    // Frames of 0.02 s, one physics step each.
    public AnimationHelperTests() => world = GameWorld.Create(log, 20_000_000);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each source is cut to a whole number before the sum: 2.7 and 0.6 give 2 + 0 = 2, where the
    /// sum of 3.3 would give 3. A total below zero wraps round the 12 frames, so −3 shows frame 12
    /// − 3 = 9.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2.7f }, 2)]
    [InlineData(new[] { 2.7f, 0.6f }, 2)]
    [InlineData(new[] { -3f }, 9)]
    [InlineData(new[] { 0f }, 0)]
    public void The_cog_shows_the_whole_number_sum_of_its_sources_wrapped_into_its_frames(float[] moves, int frame)
    {
        var cog = world.CreateEntity("Cog");
        cog.SetActive(false);
        var sprites = cog.Add<SpritePlayer>();
        var sheet = new SpriteSheet("Sprites/None");
        var frames = new List<SpriteClipFrame>();
        for (var i = 0; i < 12; i++)
        {
            // Each frame is named after its index, so the name of the frame shown reveals the
            // number the cog arrived at.
            sheet.Add(new SheetFrame("f" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 0, 1, 1, 1, 1, Vector2.Zero, Vector2.Zero));
            frames.Add(new SpriteClipFrame(i, 0.1));
        }

        sprites.AddClip(new SpriteClip(AnimationConnection.ClipName, sheet, frames));
        sprites.DefaultClip = AnimationConnection.ClipName;
        sprites.PlayDefaultOnStart = false;
        var connection = cog.Add<AnimationConnection>();
        cog.SetActive(true);
        var sources = new List<Entity>();
        foreach (var _ in moves)
        {
            var piston = world.CreateEntity("Piston");
            piston.SetActive(false);
            // The link to the cog is set while the piston is inactive, so the source already has
            // it when it wakes.
            piston.Add<AnimationSource>().ac = connection;
            piston.SetActive(true);
            sources.Add(piston);
        }

        // The sources spend one frame at rest at zero, so the positions set next count as moves
        // away from there.
        world.RunFrame();
        for (var i = 0; i < moves.Length; i++)
        {
            // A move left of −3 stands for a total of −3: the factor carries the sign.
            sources[i].Get<AnimationSource>()!.outputFactor = MathF.Sign(moves[i]) is 0 ? 1 : MathF.Sign(moves[i]);
            // The position is never negative. For −3 the piston goes to 3 with a factor of −1, and
            // for 0 the factor is 1 so that it does not cancel the source by itself.
            sources[i].Position = new Vector3(MathF.Abs(moves[i]), 0, 0);
        }

        world.RunFrame();

        Assert.True(sprites.TryGetFrame(out _, out var shown));
        Assert.Equal("f" + frame.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.Name);
    }

    /// <summary>
    /// Equal bounds of 2 leave nothing to chance. The 350 frames last 7 s, which holds plays at
    /// about 2, 4 and 6 s but not the one at 8.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Random_play_with_equal_bounds_plays_every_two_seconds_or_once_and_then_hides_its_object(bool once)
    {
        var decor = world.CreateEntity("Decor");
        decor.SetActive(false);
        var clips = decor.Add<PropertyClipPlayer>();
        clips.AddClip(new PropertyClip("blink", [new PropertyBinding("", PropertyTarget.PositionX, HermiteCurve.Linear(0, 0, 0.5, 1))], length: 0.5));
        clips.DefaultClip = "blink";
        clips.PlayDefaultOnStart = false;
        var random = decor.Add<RandomPlayAnimation>();
        (random.minimumWaitTime, random.maximumWaitTime, random.fireOnce) = (2, 2, once);
        var plays = new List<double>();
        // Sits on the same object as the random player, which reports each play to it through the
        // listener interface.
        decor.Add<PlayCounter>().plays = plays;
        decor.SetActive(true);

        for (var i = 0; i < 350; i++)
        {
            world.RunFrame();
        }

        Assert.Equal(once ? 1 : 3, plays.Count);
        // Leaves two frames of slack for the start, whereas the gaps between plays are checked to
        // six decimals.
        Assert.InRange(plays[0], 2.0, 2.05);
        for (var i = 1; i < plays.Count; i++)
        {
            // The clip lasts 0.5 s, and a gap of exactly 2 shows that its length is not added to
            // the wait.
            Assert.Equal(2, plays[i] - plays[i - 1], 6);
        }

        Assert.Equal(!once, decor.ActiveSelf);
    }

    [Fact]
    public void The_children_follow_whether_the_parent_is_drawn_in_the_same_frame()
    {
        var parent = world.CreateEntity("Parent");
        var renderer = parent.Add<SpriteDrawable>();
        // The component sits on an object between parent and child, so it can go on running while
        // the child is switched off and bring it back later.
        var holder = world.CreateEntity("Holder", parent);
        holder.Add<ActiveWhenParentRenders>();
        var child = world.CreateEntity("Child", holder);
        world.RunFrame();

        renderer.Enabled = false;
        world.RunFrame();
        Assert.False(child.ActiveSelf);

        renderer.Enabled = true;
        world.RunFrame();
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void A_particle_ender_destroys_a_burst_of_two_and_a_half_seconds_at_the_three_second_check()
    {
        var burst = world.CreateEntity("Burst");
        burst.SetActive(false);
        // The particles last 1.5 s of emission plus 1 s of lifetime, 2.5 s in all.
        var particles = burst.Add<ParticleSpawner>();
        (particles.Duration, particles.Lifetime, particles.Rate) = (1.5f, 1f, 20);
        burst.Add<ParticleEnder>();
        burst.SetActive(true);

        // 148 frames are 2.96 s. The burst is over by then but still alive, because it goes only
        // at the check; four more frames reach 3.04 s, just past it.
        world.RunFrames(148);
        Assert.True(burst.IsAlive);
        world.RunFrames(4);
        Assert.False(burst.IsAlive);
    }

    [Fact]
    public void A_speed_modifier_of_zero_freezes_clips_started_after_it()
    {
        var decor = world.CreateEntity("Decor");
        decor.SetActive(false);
        var clips = decor.Add<PropertyClipPlayer>();
        clips.AddClip(new PropertyClip("slide", [new PropertyBinding("", PropertyTarget.PositionX, HermiteCurve.Linear(0, 0, 1, 1))], length: 1));
        clips.PlayDefaultOnStart = false;
        decor.Add<AnimationSpeedModifier>().speedMultiplier = 0;
        decor.SetActive(true);
        // Gives the modifier time to act before the clip starts, since the rule is about clips
        // started later.
        world.RunFrames(3);

        clips.Play("slide");
        // At normal speed these ten frames would bring the clip to 0.2 s.
        world.RunFrames(10);

        Assert.Equal(0, clips["slide"]!.Time, 6);
    }
    [Fact]
    public void The_speed_controllers_follow_the_planar_speed_of_their_body_and_a_sprite_clip_started_later_keeps_its_own_speed()
    {
        var cart = world.CreateEntity("Cart");
        // Without gravity the velocity stays at (3, 4), a speed of 5. The factors 2 and 0.5 turn
        // it into the clip speeds 10 and 2.5 expected below.
        var body = cart.Add<PhysicsBody>();
        (body.UseGravity, body.Velocity) = (false, new Vector2(3, 4));
        var wheel = world.CreateEntity("Wheel");
        wheel.SetActive(false);
        var clips = wheel.Add<PropertyClipPlayer>();
        clips.AddClip(Slide("turn"));
        clips.DefaultClip = "turn";
        var sprites = wheel.Add<SpritePlayer>();
        sprites.AddClip(new SpriteClip("roll", null, [new SpriteClipFrame(0, 0.1)]));
        sprites.AddClip(new SpriteClip("stop", null, [new SpriteClipFrame(0, 0.1)]));
        sprites.DefaultClip = "roll";
        // Started before the object wakes, so the sprite controller finds a playing clip whose
        // speed it can set.
        sprites.Play("roll");
        var byClip = wheel.Add<AnimationSpeedController>();
        var bySprite = wheel.Add<SpriteAnimationSpeedController>();
        (byClip.targetBody, byClip.speedFactor, bySprite.targetBody, bySprite.speedFactor) = (body, 2, body, 0.5f);
        wheel.SetActive(true);
        world.RunFrame();

        Assert.Equal(10, clips["turn"]!.Speed, 1);
        Assert.Equal(2.5, sprites.State!.Speed, 1);
        // The controller set the speed on the state of the earlier clip. The new state starts at 1
        // and is still there after another frame.
        sprites.Play("stop");
        world.RunFrame();
        Assert.Equal(1, sprites.State!.Speed);
    }

    [Fact]
    public void The_one_shot_players_show_the_first_frame_play_after_their_delay_and_fire_their_trigger_on_each_scene_entry()
    {
        var still = Decor("Still");
        still.Add<AnimationResetter>();
        var later = Decor("Later");
        later.Add<DelayActivation>().waitTime = 1;
        Activate(still, later);
        // 49 frames are 0.98 s, just short of the wait of 1 s, and the two that follow reach 1.02
        // s.
        world.RunFrames(49);
        Assert.False(still.Get<PropertyClipPlayer>()!.IsPlaying);
        // The slide moves X from 0 to 1, so 0 is its first frame.
        Assert.Equal(0, still.LocalPosition.X);
        Assert.False(later.Get<PropertyClipPlayer>()!.IsPlaying);
        world.RunFrames(2);
        Assert.True(later.Get<PropertyClipPlayer>()!.IsPlaying);

        var machine = world.CreateEntity("Machine").Add<StateMachineRunner>();
        // The machine has no transitions, so nothing can use up the trigger before the assert
        // reads it.
        machine.Definition = new StateMachineDefinition([new StateParameter("open", ParameterKind.Trigger)], [new MachineState("Shut")], []);
        var entry = world.CreateEntity("Entry").Add<AnimationPlayOnSceneEnter>();
        (entry.animator, entry.animationTriggerName) = (machine, "open");
        entry.OnSceneInit();
        // The exit must leave the component enabled, or a later entry could not fire the trigger
        // again.
        entry.OnSceneExit();
        Assert.True(entry.Enabled);
        entry.OnSceneEnter();
        Assert.True(machine.IsTriggerSet("open"));
    }

    /// <summary>
    /// Loops, so a playing clip never stops by itself, and X equals the time within the clip.
    /// </summary>
    private static PropertyClip Slide(string name) =>
        new(name, [new PropertyBinding("", PropertyTarget.PositionX, HermiteCurve.Linear(0, 0, 1, 1))], wrap: ClipWrap.Loop, length: 1);

    /// <summary>
    /// Returned inactive, so the caller can add the component under test before Activate wakes it.
    /// The default clip does not play on start, so any playing seen is that component's doing.
    /// </summary>
    private Entity Decor(string name)
    {
        var decor = world.CreateEntity(name);
        decor.SetActive(false);
        var clips = decor.Add<PropertyClipPlayer>();
        clips.AddClip(Slide("slide"));
        clips.DefaultClip = "slide";
        clips.PlayDefaultOnStart = false;
        return decor;
    }

    private static void Activate(params Entity[] entities)
    {
        foreach (var e in entities)
        {
            e.SetActive(true);
        }
    }
}


/// <summary>Records the game time of each play of the random animation on its object.</summary>
public sealed class PlayCounter : Behavior, IRandomPlayAnimationListener
{
    /// <summary>
    /// The random-play test puts its own list here before the object wakes and reads the times from
    /// that.
    /// </summary>
    public List<double> plays = [];

    public void OnAnimationPlayed() => plays.Add(World.Clock.GameTime);
}
