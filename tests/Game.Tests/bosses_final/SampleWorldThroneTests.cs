/*
 * Plays the throne arena in the game's own content: the crown's launch, the fake figure on the
 * walkway, the King hit from the front and from behind, and how clips and sprites fit together.
 * LoadArena boots a new game and adds the arena, after which tests move the player to named
 * markers and feed keys. Abilities are set on the player template, so that has to happen before
 * LoadArena. The crown clip test needs no player and loads the scene alone.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class SampleWorldThroneTests
{
    [Fact]
    public void Walking_into_the_throne_room_starts_the_fight_the_throne_notices_the_player_and_launches_the_crown()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        LoadArena(world);
        var manager = world.Find("/950Throne/Fight/Manager")!.Get<KingBossFightManager>()!;
        var throne = world.Find("/950Throne/Fight/Throne")!.Get<Throne>()!;
        var crown = throne.crown!;
        var door = world.Find("/950Throne/Fight/Door")!.FindChild("Panel")!;
        Assert.Same(manager, KingBossFightManager.manager);
        // The crown has to be off before the fight, otherwise the wait for its launch below would
        // be met at once.
        Assert.False(crown.Entity.ActiveSelf);

        var player = Player.player!;
        player.Entity.Position = GameWorld.Marker(world, "950Throne", "ArenaFloor");
        world.RunFramesUntil(() => player.Grounded, 120, "the player lands in the arena");
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => manager.fightStarted, 300, "the player walks into the manager's trigger");
        world.Input.Feed.KeyUp('d');
        // No frame has run since fightStarted was seen, so this is the moment the fight began. The
        // notice clip and the door are checked on that same frame.
        var started = world.Clock.GameTime;

        Assert.True(throne.sprite!.IsPlayingClip(Throne.NoticePlayerClip));
        Assert.True(door.ActiveSelf);
        world.RunFramesUntil(() => throne.sprite.IsPlayingClip(Throne.SendCrownClip), 100, "the launch");
        var liftOff = world.Resources.Load<SoundClip>("Sounds/Clips/tick");
        // The sound may come from any source in the pool, so it is enough that one of them is
        // playing this clip.
        Assert.Contains(throne.audioSources!.pool, s => s.Clip == liftOff && s.IsPlaying);
        world.RunFramesUntil(() => crown.Entity.ActiveSelf, 200, "the crown is launched");
        // The launch is due 1.2 seconds into the fight. The 0.05 on each side allows for whole
        // frames, giving a window from 1.15 to 1.25.
        Assert.InRange(world.Clock.GameTime - started, 1.2 - 0.05, 1.2 + 0.05);
        world.RunFramesUntil(() => crown.state == Crown.State.FirstAttackCycle, 200, "the crown hunts");
        Assert.True(crown.followPlayer);

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    // Before the figure comes, nothing of him hangs in the air: his impact blast rests blank, not on its first spark.
    [Fact]
    public void Nothing_of_the_fake_figure_shows_before_he_comes()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        LoadArena(world);
        // Gives the sprite players time to start their resting clips before their frames are read.
        world.RunFrames(60);
        var players = new List<SpritePlayer>();
        world.Find("/950Throne/Fight/FakeKing")!.GetAllInChildren(players);
        // A sprite player that yields no frame passes, as it shows nothing. One that has a frame
        // passes just when that frame is the blank one.
        Assert.All(players, p => Assert.False(p.TryGetFrame(out _, out var frame) && frame.Name != "blank", $"{p.Entity.Path} shows {frame.Name}"));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_fake_figure_deflects_the_staff_and_drops_its_floor_and_the_king_deflects_a_beam_at_his_front()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        world.Resources.Load<Entity>("Templates/Player")!.Get<Player>()!.haveStaff = true;
        LoadArena(world);
        var fake = world.Find("/950Throne/Fight/FakeKing")!.Get<KingFakeSecSys>()!;
        var king = world.Find("/950Throne/Fight/King")!.Get<King>()!;
        var player = Player.player!;

        // On the walkway the figure appears; a short shot at its front is deflected, and coming close drops its floor.
        player.Entity.Position = GameWorld.Marker(world, "950Throne", "Walkway");
        world.RunFramesUntil(() => player.Grounded, 120, "the player lands on the walkway");
        world.Input.Feed.KeyDown('d');
        var figure = GameWorld.Marker(world, "950Throne", "WalkwayFigure").X;
        world.RunFramesUntil(() => player.Entity.Position.X > figure, 200, "the walk to the figure");
        world.Input.Feed.KeyUp('d');
        // The figure's front detector is switched on when he appears. A shot before that would
        // have nothing to hit.
        world.RunFramesUntil(() => fake.forwardDetector!.ActiveSelf, 100, "the figure appears");
        world.RunFrames(10);
        world.Input.Feed.KeyDown(KeyCodes.RightArrow);
        world.RunFramesUntil(() => fake.beamUpdate, 120, "the figure deflects");
        world.Input.Feed.KeyUp(KeyCodes.RightArrow);
        world.RunFramesUntil(() => !fake.beamUpdate, 120, "the deflection ends");
        // One deflection uses up the figure's readiness until a reset. The floor still stands,
        // because the player has not yet come close enough.
        Assert.False(fake.canRecieve);
        Assert.False(fake.floorReleased);
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => fake.floorReleased, 200, "the floor is released");
        world.Input.Feed.KeyUp('d');
        world.RunFramesUntil(() => fake.sortedFloorPieces[^1].Kind == BodyKind.Dynamic, 100, "the pieces fall");
        Assert.False(fake.wholeFloorPiece!.ActiveSelf);

        // The King comes in and stands for the shot at his front.
        player.Entity.Position = GameWorld.Marker(world, "950Throne", "KingArena");
        world.RunFramesUntil(() => player.Grounded, 200, "the player lands in the arena");
        king.TeleportIn();
        world.RunFramesUntil(() => king.canGetHit, 400, "the King arrives");
        // Stops the King's own course of action, so he stays where he is and keeps facing the same
        // way while the player is put in place.
        king.StopAllRoutines();
        var facesRight = king.FacesRight;
        // Puts the player 4 units in front of him. If he faces right, the player stands at +4,
        // turns left with 'a' and fires left; otherwise everything is mirrored.
        player.Entity.Position = king.Entity.Position + new Vector3(facesRight ? 4 : -4, 0, 0);
        world.Input.Feed.KeyDown(facesRight ? 'a' : 'd');
        // Two frames of the key are enough to turn the player without walking noticeably closer.
        world.RunFrames(2);
        world.Input.Feed.KeyUp(facesRight ? 'a' : 'd');
        world.RunFrames(10);
        var fire = facesRight ? KeyCodes.LeftArrow : KeyCodes.RightArrow;
        world.Input.Feed.KeyDown(fire);
        world.RunFramesUntil(() => king.beamUpdate, 120, "the King deflects");
        world.Input.Feed.KeyUp(fire);

        // A beam at his front is turned away and costs nothing, so he still has both lives.
        Assert.Equal(2, king.livesLeft);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void Brought_to_the_king_by_his_bubble_the_player_blinks_through_him_and_the_staff_at_his_back_costs_him_a_life_and_flashes_him()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var template = world.Resources.Load<Entity>("Templates/Player")!.Get<Player>()!;
        template.haveStaff = true;
        template.haveBlink = true;
        LoadArena(world);
        var king = world.Find("/950Throne/Fight/King")!.Get<King>()!;
        var player = Player.player!;
        player.Entity.Position = GameWorld.Marker(world, "950Throne", "KingArena");
        world.RunFramesUntil(() => player.Grounded, 200, "the player lands in the arena");

        // As after a strike at his back in a charge: the bubble attack from the point beyond the player, facing him.
        king.PrepareBubbleAttack(1);
        world.RunFramesUntil(() => king.currentState == King.State.BubbleSwordAttack, 900, "the bubble brings the player to the King");
        // Everything below builds on this: with the King facing left, his back is on the side of
        // larger X.
        Assert.False(king.FacesRight);

        // The bubble is drawn as large as the circle that catches the player, so the player sees what carries him.
        var bubble = king.currentBubble!.Entity;
        var drawn = bubble.Get<SpriteDrawable>()!.Bounds;
        var catching = 2f * bubble.Get<CircleShape>()!.radius;
        // The drawn width may fall short of the circle's diameter by 5 percent at most. A radius
        // of 2 gives a diameter of 4 and needs at least 3.8.
        Assert.True(drawn.Max.X - drawn.Min.X >= 0.95f * catching, $"the bubble is drawn {drawn.Max.X - drawn.Min.X} wide around a circle {catching} wide");
        world.Input.Feed.KeyDown('d');
        // The sign of the player's X scale tells the facing: positive is right, towards the King,
        // which is the way the blink has to go.
        world.RunFramesUntil(() => player.Entity.LocalScale.X > 0, 10, "the player turns to the King");
        world.Input.Feed.KeyUp('d');
        world.Input.Feed.KeyDown(KeyCodes.UpArrow);
        world.RunFrames(3);
        world.Input.Feed.KeyUp(KeyCodes.UpArrow);
        world.RunFramesUntil(() => player.Grounded, 120, "the landing behind him");
        // The blink must carry the player right through him, ending more than one unit beyond his
        // centre on the side of his back.
        Assert.True(player.Entity.Position.X > king.Entity.Position.X + 1, $"the blink ends at {player.Entity.Position.X}, behind the King at {king.Entity.Position.X}");
        Assert.False(player.dying);

        world.Input.Feed.KeyDown('a');
        world.RunFramesUntil(() => player.Entity.LocalScale.X < 0, 10, "the player turns to his back");
        world.Input.Feed.KeyUp('a');
        world.Input.Feed.KeyDown(KeyCodes.LeftArrow);
        world.RunFramesUntil(() => king.livesLeft == 1, 60, "the staff strikes his back");
        world.Input.Feed.KeyUp(KeyCodes.LeftArrow);

        // The strike that lands shows on him: his look flashes to his white outline while he is hurt.
        var shown = new HashSet<string>();
        // The flash alternates between looks, so one sampled frame could miss either. Collecting
        // the names over 30 frames lets both be required without depending on the exact timing.
        for (var i = 0; i < 30; i++)
        {
            world.RunFrame();
            if (king.sprite!.TryGetFrame(out _, out var frame))
            {
                shown.Add(frame.Name);
            }
        }

        Assert.Contains("king_glow", shown);
        Assert.Contains("king_a", shown);
        Assert.False(player.dying);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void The_shipped_crown_beam_clip_is_over_when_its_beam_ends_so_the_next_stop_fires_again()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        world.Scenes.Load("950Throne");
        world.RunFrame();
        var crown = world.Find("/950Throne/Fight")!.FindChild("Crown")!.Get<Crown>()!;
        var clip = crown.crownAnimation![Crown.Beam2AttackClip]!.Clip;
        // Stays at -1 if the clip has no such event, which the first assertion below then reports.
        // With several, the last one in the list counts.
        var fire = -1.0;
        foreach (var e in clip.Events)
        {
            fire = e.Operation == nameof(CrownAnimationLink.Beam2Fire) ? e.Time : fire;
        }

        Assert.True(fire >= 0, "the clip fires the beam");
        // With the shot at 0.5 and a beam of 1 second, for example, the clip may last 1.5 seconds
        // at most.
        Assert.True(clip.Length <= fire + crown.beamTime, "a clip still playing when the beam ends would not restart");
    }

    [Fact]
    public void A_flame_stick_lowered_at_any_angle_of_its_spin_lies_behind_the_floor_and_the_masonry_under_it()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        LoadArena(world);
        var player = Player.player!;
        player.Entity.Position = GameWorld.Marker(world, "950Throne", "ArenaFloor");
        world.RunFramesUntil(() => player.Grounded, 120, "the player lands in the arena");
        var geometry = new List<SpriteDrawable>();
        world.Find("/950Throne/Geometry")!.GetAllInChildren(geometry);

        foreach (var name in (string[])["FlameStickLeft", "FlameStickRight"])
        {
            var stick = world.Find("/950Throne/Fight/" + name)!.Get<FlameStick>()!;
            var spinner = stick.spin!.Entity;
            // Tries twelve angles, from 0 to 165 degrees in steps of 15.
            for (var angle = 0f; angle < 180f; angle += 15f)
            {
                // The previous round left the stick lowered, so it is raised first. Local y 0 is
                // fully up and -3 fully down, and the angle is set in between.
                stick.Activate(FlameStick.StageTwoSpeed);
                world.RunFramesUntil(() => MathF.Abs(spinner.LocalPosition.Y) < 0.001f, 60, name + " rises");
                spinner.LocalEulerAngles = new Vector3(0f, 0f, angle);
                stick.DeActivate();
                world.RunFramesUntil(() => MathF.Abs(spinner.LocalPosition.Y + 3f) < 0.001f, 60, name + " goes down");

                var parts = new List<SpriteDrawable>();
                spinner.GetAllInChildren(parts);
                foreach (var part in parts)
                {
                    var box = part.Bounds;
                    // The covered line starts at the part's top and is pushed down by what lies in
                    // front of it.
                    var covered = box.Max.Y;
                    // Candidates have a smaller z than the part and span its full width. Taken
                    // from the highest top down, each one that reaches the covered line lowers it
                    // to its own bottom. For a part from y -4 to -2, a floor from -3 to 0 moves
                    // the line to -3, and masonry from -6 to -3 moves it to -6, below the part's
                    // bottom. A gap between them would stop it at -3 and fail.
                    foreach (var cover in geometry.FindAll(g => g.Bounds.Max.Z < box.Min.Z && g.Bounds.Min.X <= box.Min.X && g.Bounds.Max.X >= box.Max.X).OrderByDescending(g => g.Bounds.Max.Y))
                    {
                        if (cover.Bounds.Max.Y >= covered)
                        {
                            covered = Math.Min(covered, cover.Bounds.Min.Y);
                        }
                    }

                    Assert.True(covered <= box.Min.Y, $"{part.Entity.Path} of {name} lowered at {angle} degrees shows from y {box.Min.Y} to {covered}");
                }
            }
        }

        Assert.Empty(log.At(LogLevel.Warning));
    }

    // A new game at home with the arena loaded beside it.
    private static void LoadArena(World world)
    {
        GameWorld.BootNewGame(world);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands at home");
        // Loaded additively, so the scene the player was booted into stays loaded.
        world.Scenes.Load("950Throne", SceneLoadMode.Additive);
        world.RunFramesUntil(() => world.Find("/950Throne") is not null, 10, "the arena loads");
    }
}
