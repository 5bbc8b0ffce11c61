/*
 * Plays the orb shaft's fight in the game's own content, from the wake-up through burst shield
 * plates and lost cables to the fall and the reset after a death. WakeTheGuardian takes a new game
 * to the point where the eye is open, and StartTheFall builds on it by losing the last cable; the
 * first test walks in by key instead. Waits run frames until a condition holds or a frame budget
 * is spent, and later steps rely on the state the earlier waits reached. Every test also requires
 * a log without warnings.
 */
using System;
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class SampleWorldOrbShaftTests
{
    [Fact]
    public void Walking_into_the_orb_shaft_wakes_the_guardian_and_a_held_staff_beam_bursts_a_shield_piece()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        // The staff is given to the player template before the boot, while there is no player yet.
        // The beam at the end of the test depends on it.
        world.Resources.Load<Entity>("Templates/Player")!.Get<Player>()!.haveStaff = true;
        GameWorld.BootNewGame(world);
        // The pattern also covers the frames in which no player exists yet: a null player makes
        // the condition false and the wait goes on.
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands at home");
        world.Scenes.Load("912OrbShaft", SceneLoadMode.Additive);
        world.RunFramesUntil(() => world.Find("/912OrbShaft") is not null, 10, "the shaft loads");
        var orb = world.Find("/912OrbShaft/Arena/Orb")!.Get<OrbBoss>()!;
        var piece = world.Find("/912OrbShaft/Arena/Orb/ShieldRoot/Piece3")!.Get<OrbStaffReciever>()!;
        Assert.Same(orb, OrbBoss.boss);

        var player = Player.player!;
        player.Entity.Position = GameWorld.Marker(world, "912OrbShaft", "BeforeStart");
        world.RunFramesUntil(() => player.Grounded, 120, "the player lands in the shaft");
        // The key stays down until the trigger has set starting, and is then released so the
        // player does not walk on through the arena.
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => orb.starting, 300, "the player walks into the start trigger");
        world.Input.Feed.KeyUp('d');
        world.RunFramesUntil(() => orb.bossActive, 120, "the eye opens");
        world.RunFramesUntil(() => !orb.rotateShieldPreBoss && world.Clock.GameTime > 0, 200, "the wake-up wobble ends");

        // X is read after the wobble has ended, so the player drops to the floor straight below
        // the piece and a vertical beam meets it.
        player.Entity.Position = new Vector3(piece.Entity.Position.X, 1, 0);
        world.RunFramesUntil(() => player.Grounded, 120, "the player stands below the piece");
        // The charge is pressed once the landing has settled, so the frame the game started on cannot decide the shot.
        world.RunFrames(30);
        // Held up with the positive charge: the staff beam goes straight up into the piece.
        world.Input.Feed.KeyDown('w');
        world.Input.Feed.KeyDown(KeyCodes.RightArrow);
        // canRecieve turning false is the sign of the burst. The fire key has to stay down until
        // then, because the piece needs a held beam.
        world.RunFramesUntil(() => !piece.canRecieve, 300, "the held beam bursts the piece");
        world.Input.Feed.KeyUp(KeyCodes.RightArrow);
        world.Input.Feed.KeyUp('w');

        // One of the four plates is gone, which leaves 3, and the remaining shield has begun to
        // turn.
        Assert.Equal(3, orb.shieldPiecesLeft);
        Assert.True(orb.rotateShield);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void The_last_cable_breaks_the_shipped_floor_and_its_girder_and_the_player_falls_down_the_shaft_into_the_fall_end()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var (orb, player) = StartTheFall(world);
        // StartTheFall returns on the frame the spring constraint goes online, so the duration
        // checked below is counted from the start of the fall.
        var start = world.Clock.GameTime;
        var pieces = world.Find("/912OrbShaft/OrbFloor/Pieces")!;
        Assert.False(OrbFloorController.controller!.mainFloorObject!.ActiveSelf);
        Assert.Same(orb.fallingRail, CameraController.controller!.currentRail);

        // The girder in the middle goes with the floor, so a player standing on it falls as well.
        Assert.False(world.Find("/912OrbShaft/Arena/SidePushers")!.Get<BoxShape>()!.Enabled);

        var drift = 0f;
        world.RunFramesUntil(
            () =>
            {
                // The wait's condition doubles as a probe: it runs again and again during the fall
                // and keeps the largest error. The orb should stay 10 below the player, so with
                // the player at y -20 it belongs at -30, and an orb at -30.5 would raise drift to
                // 0.5.
                drift = MathF.Max(drift, MathF.Abs(orb.Entity.Position.Y - (player.Entity.Position.Y - 10)));
                return !pieces.IsAlive;
            },
            600,
            "the player falls into the fall-end trigger");

        // The bottom comes before the end of the fall's timed steps, which block the player's input.
        Assert.InRange(world.Clock.GameTime - start, 3, orb.lengthOfFallSequence);
        Assert.False(player.IsDying());
        // The bound applies to the worst sample of the whole fall, so a lag that is made up before
        // the bottom still fails.
        Assert.InRange(drift, 0, 0.01f);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    // The girder's collider is switched off, which ends no contact: still counted as ground, it would hold the player
    // standing, braked to a slow drift down the whole shaft.
    [Fact]
    public void A_player_standing_on_the_girder_falls_freely_when_it_goes_with_the_floor()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var (orb, player) = WakeTheGuardian(world, "OnSidePusher");
        world.Input.Feed.KeyDown('w');
        // Being grounded is not enough here. The player must also be off the ledge and moved by
        // physics again, so that the fall starts from an ordinary stand on the girder.
        world.RunFramesUntil(() => player.Grounded && !player.ledgeHangingAny && player.localbody!.Kind == BodyKind.Dynamic, 120, "the player climbs onto the girder");
        world.Input.Feed.KeyUp('w');
        world.RunFrames(10);
        // A fresh fight has three lives, one for each cable. Setting one makes the next full
        // charge the last, without playing through the first two.
        orb.livesLeft = 1;
        orb.OnEyeFullCharge();
        world.RunFramesUntil(() => orb.springConstraint!.online, 400, "the last cable's clip starts the fall");
        world.RunFramesUntil(() => player.Entity.Position.Y < -5, 240, "the player falls into the shaft");

        Assert.False(player.Grounded);
        // Height alone would not tell a free fall from a slow drift, which also gets below -5 in
        // time, so the speed is checked as well.
        Assert.True(player.localbody!.Velocity.Y < -5, $"the player falls at {player.localbody.Velocity.Y} units a second");
        Assert.Same(Player.Animations.air_down, player.currentAnimation);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_player_dying_in_the_shaft_resets_the_fight_with_the_floor_and_its_girder_whole_and_the_camera_off_the_falling_rail()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var (orb, player) = StartTheFall(world);
        // The death is timed well into the fall, when the floor is broken and the orb has left its
        // place, so the reset has something to restore.
        world.RunFramesUntil(() => player.Entity.Position.Y < -20, 300, "the player falls into the shaft");

        player.Die(CauseOfDeath.Hit);
        // Death does not reset the fight at once. The reset comes when the scene turns off, so the
        // checks wait for resetting.
        world.RunFramesUntil(() => orb.resetting, 300, "the scene turns off and the fight resets");

        Assert.True(world.Find("/912OrbShaft/Geometry/Floor")!.ActiveSelf);
        Assert.True(world.Find("/912OrbShaft/Arena/SidePushers")!.Get<BoxShape>()!.Enabled);
        var piece = world.Find("/912OrbShaft/OrbFloor/Pieces/Piece0")!;
        Assert.Equal(BodyKind.Kinematic, piece.Get<PhysicsBody>()!.Kind);
        // The piece was dropped with the floor, so both its body kind and its exact resting place
        // have to be put back.
        Assert.Equal(new Vector3(2015, -0.75f, 0), piece.Position);
        // The rail must be gone from the controller's list, not merely no longer the current one.
        Assert.DoesNotContain(orb.fallingRail!, CameraController.controller!.rails);
        Assert.False(orb.springConstraint!.online);
        // During the fall the orb hangs 10 below the player, near y -30 when the player is at -20.
        // The reset has to bring it back up to 7.5.
        Assert.Equal(new Vector3(2030, 7.5f, 0), orb.Entity.Position);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    /// <summary>
    /// On the floor the field kills the player and the reset restores the lives to 3. On the side
    /// pusher the player lives and the lost cable stays lost, so 3 - 1 = 2 remain.
    /// </summary>
    [Theory]
    [InlineData("ArenaFloor", true)]
    [InlineData("OnSidePusher", false)]
    public void After_the_first_lost_cable_the_floor_kill_field_kills_a_player_on_the_floor_but_not_on_the_side_pushers(string marker, bool dies)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var (orb, player) = WakeTheGuardian(world, marker);
        var field = world.Find("/912OrbShaft/OrbKillField")!.Get<BoxShape>()!;
        orb.OnEyeFullCharge();
        // The two waits span the field's whole active time. Checking as soon as it switches on
        // could miss a death that comes a few frames later.
        world.RunFramesUntil(() => field.Enabled, 120, "the kill field switches on");
        world.RunFramesUntil(() => !field.Enabled, 180, "the kill field switches off");

        Assert.Equal(dies, player.IsDying());
        // A death on the floor turns the scene off, which resets the fight.
        Assert.Equal(dies ? 3 : 2, orb.livesLeft);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Theory]
    [InlineData("ArenaFloor")]
    [InlineData("OnSidePusher")]
    public void From_the_arena_floor_the_camera_shows_the_player_the_eye_and_its_four_shield_plates(string marker)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        // The backend gives the camera a known picture of 1280 by 720 pixels to project into. With
        // takeOwnership false, disposing of it is left to this using.
        using var screen = new NoneGraphicsBackend(1280, 720);
        world.Graphics.UseBackend(screen, takeOwnership: false);
        var (orb, player) = WakeTheGuardian(world, marker);
        // The camera gets time to come to rest, so the projection is not taken while it still
        // moves towards its framing.
        world.RunFrames(180);

        var camera = MainCamera.Find(world)!;
        var eye = orb.Entity.Position;
        (string What, Vector3 At)[] seen =
        [
            ("the player's feet", player.Entity.Position), ("the player's head", player.Entity.Position + new Vector3(0, 1.8f, 0)),
            ("the eye's top", eye + new Vector3(0, 1.5f, 0)), ("the eye's bottom", eye - new Vector3(0, 1.5f, 0)),
            ("the lower left plate", eye + new Vector3(-3.2f, -3.2f, 0)), ("the lower right plate", eye + new Vector3(3.2f, -3.2f, 0)),
            ("the upper left plate", eye + new Vector3(-3.2f, 3.2f, 0)), ("the upper right plate", eye + new Vector3(3.2f, 3.2f, 0)),
        ];
        foreach (var (what, at) in seen)
        {
            var pixel = camera.WorldToScreen(at);
            Assert.True(pixel.X is >= 0 and <= 1280 && pixel.Y is >= 0 and <= 720, $"{what} at {at} is drawn at {pixel}, off the screen");
        }

        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_burst_plates_pieces_land_on_the_floor_and_the_player_walks_on_through_them()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var (orb, player) = WakeTheGuardian(world, "BeforeStart");
        world.RunFramesUntil(() => !orb.rotateShieldPreBoss, 200, "the wake-up wobble ends");
        // Picks the first plate both left of and below the eye. The wobble has to be over before
        // this, since the choice goes by where the plates are now.
        var plate = Array.Find(orb.eyeStaffRecievers, p => p.Entity.Position.X < orb.Entity.Position.X && p.Entity.Position.Y < orb.Entity.Position.Y)!;
        plate.Explode();
        // Thrown up from the shield and fallen, before they are cleared away 5 s after the burst.
        world.RunFrames(220);

        // The pieces (0.72 by 1.28) lie on the floor's top at y 0, standing or on their side, not sunk into it.
        var left = float.MaxValue;
        foreach (var piece in plate.shieldPieces)
        {
            // Y is the piece's centre. Standing it is 1.28 / 2 = 0.64 above the floor and on its
            // side 0.72 / 2 = 0.36, so the range takes both and rejects a sunken or stacked piece.
            Assert.InRange(piece.Entity.Position.Y, 0.3f, 0.7f);
            // 0.7 is a little more than the longer half side of 0.64, so left lies just outside
            // the leftmost piece whichever way it rests.
            left = MathF.Min(left, piece.Entity.Position.X - 0.7f);
        }

        player.Entity.Position = new Vector3(left - 3, 1, 0);
        world.RunFramesUntil(() => player.Grounded, 60, "the player lands left of the pieces");
        world.RunFrames(20);
        // The player's own resting height is the reference for the last check, so the test need
        // not know how far the player's position lies above the floor.
        var floor = player.Entity.Position.Y;
        var resting = Array.ConvertAll(plate.shieldPieces, p => p.Entity.Position);
        world.Input.Feed.KeyDown('d');
        // The leftmost piece has its centre at left + 0.7 and reaches at most to left + 1.34. A
        // player beyond left + 1.6 has therefore passed it completely.
        world.RunFramesUntil(() => player.Entity.Position.X > left + 1.6f, 120, "the player walks on past the fallen pieces");
        world.Input.Feed.KeyUp('d');

        // Walked through, not shoved along or climbed over.
        for (var i = 0; i < resting.Length; i++)
        {
            // The positions were copied before the walk. A shift of 0.05 or more in any piece
            // counts as a shove.
            Assert.True(Vector3.Distance(resting[i], plate.shieldPieces[i].Entity.Position) < 0.05f, $"a piece was moved from {resting[i]} to {plate.shieldPieces[i].Entity.Position}");
        }

        Assert.InRange(player.Entity.Position.Y, floor - 0.2f, floor + 0.2f);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    /// <summary>A new game, the player at the shaft's checkpoint and then on its floor at the marker <paramref name="marker"/>, the fight woken until the eye is open.</summary>
    private static (OrbBoss Orb, Player Player) WakeTheGuardian(World world, string marker = "ArenaFloor")
    {
        GameWorld.BootNewGame(world);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands at home");
        world.Scenes.Load("912OrbShaft", SceneLoadMode.Additive);
        world.RunFramesUntil(() => world.Find("/912OrbShaft") is not null, 10, "the shaft loads");
        var orb = world.Find("/912OrbShaft/Arena/Orb")!.Get<OrbBoss>()!;
        var player = Player.player!;
        // The shaft's checkpoint is touched before the arena, so a test that later kills the
        // player does so with a checkpoint in this scene and not the one at home.
        player.Entity.Position = world.Find("/912OrbShaft/Checkpoints/Entrance")!.Position;
        // Without a checkpoint the name comparison is against null and stays false, so the wait
        // simply continues.
        world.RunFramesUntil(() => player.Grounded && player.checkpoint?.Entity.Name == "Entrance", 120, "the player touches the shaft's checkpoint");
        player.Entity.Position = GameWorld.Marker(world, "912OrbShaft", marker);
        world.RunFramesUntil(() => player.Grounded, 120, "the player lands in the arena");
        // Starts the fight by call instead of through the trigger, so it can begin from whichever
        // marker was asked for. The eye opens some frames later.
        orb.TryStart();
        world.RunFramesUntil(() => orb.bossActive, 200, "the eye opens");
        return (orb, player);
    }

    /// <summary>The fight woken as by <see cref="WakeTheGuardian"/>, its last cable lost, run until the fall begins.</summary>
    private static (OrbBoss Orb, Player Player) StartTheFall(World world)
    {
        var (orb, player) = WakeTheGuardian(world);
        orb.livesLeft = 1;
        orb.OnEyeFullCharge();
        // The charge only begins the loss of the cable. The constraint goes online once the clip
        // has played, and callers take that frame as the start of the fall.
        world.RunFramesUntil(() => orb.springConstraint!.online, 400, "the last cable's clip starts the fall");
        return (orb, player);
    }
}
