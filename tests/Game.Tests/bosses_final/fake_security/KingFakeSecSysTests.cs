/*
 * Tests the fake figure on a small rig built by hand instead of the game's content. Figure puts
 * together the sprites, the front detector and three floor pieces inside a KingArena, and the
 * tests drive the result by direct calls or by where the player stands. Saved state that changes
 * the figure's behaviour, such as a challenge or an open barrier, is set before Figure is called.
 */
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class KingFakeSecSysTests
{
    [Fact]
    public void The_figure_deflects_once_per_reset()
    {
        using var a = new KingArena();
        // The beam materials are loaded before the first HitByStaff. Tests that never strike the
        // figure do without this.
        StaffBeam.PreloadMaterials();
        var fake = Figure(a);
        a.World.RunFrames(2);

        fake.HitByStaff(false, new Vector3(-0.5f, 0, 0), Charge.Positive);
        a.World.RunFrames(3);
        Assert.True(fake.beamUpdate);
        // The first deflection is ended before the second hit, so that hit is refused because the
        // figure is spent and not because he is still busy.
        fake.StopDeflecting();
        fake.HitByStaff(false, new Vector3(-0.5f, 0, 0), Charge.Positive);
        a.World.RunFrames(3);

        Assert.False(fake.beamUpdate);
        Assert.False(fake.canRecieve);
        fake.Reset();
        Assert.True(fake.canRecieve);
        Assert.False(fake.floorReleased);
    }

    [Fact]
    public void A_player_closer_than_five_releases_the_floor_even_while_the_figure_deflects()
    {
        using var a = new KingArena();
        StaffBeam.PreloadMaterials();
        var fake = Figure(a);
        var player = a.Player(new Vector3(-20, 0, 0));
        a.World.RunFrames(2);
        fake.HitByStaff(false, new Vector3(-0.5f, 0, 0), Charge.Positive);
        a.World.RunFrames(2);
        // From x -20 the player is too far away. Moving to -4 brings the distance below five, and
        // a single frame is enough for the release.
        Assert.False(fake.floorReleased);

        player.Entity.Position = new Vector3(-4, 0, 0);
        a.World.RunFrame();
        Assert.True(fake.floorReleased);
        a.RunUntil(a.Now + 0.6);

        Assert.False(fake.wholeFloorPiece!.ActiveSelf);
        Assert.All(fake.sortedFloorPieces, piece => Assert.Equal(BodyKind.Dynamic, piece.Kind));
    }

    [Fact]
    public void After_the_floor_has_fallen_the_figure_teleports_away_and_is_gone()
    {
        using var a = new KingArena();
        var fake = Figure(a);
        a.Player(new Vector3(-4, 0, 0));
        a.World.RunFrame();
        Assert.True(fake.floorReleased);

        // Both delays count from the release. The extra 0.1 falls within the teleport clip's 0.3
        // seconds, and the next 0.3 brings the time to 0.4, past its end, when the blank clip is
        // due.
        a.RunUntil(a.Now + KingFakeSecSys.FloorBreakDelay + KingFakeSecSys.TeleportOutDelay + 0.1);
        Assert.Equal(King.TeleportOutClip, fake.sprite!.State?.Clip.Name);
        a.RunUntil(a.Now + 0.3);
        Assert.Equal(King.BlankClip, fake.sprite.State?.Clip.Name);
        Assert.False(fake.forwardDetector!.ActiveSelf);
    }

    // A challenge's player starts past the walkway, beside the figure: neither its trigger nor the player's approach
    // brings it out, and its floor stays up.
    [Fact]
    public void In_a_challenge_the_figure_neither_appears_nor_lets_its_floor_fall()
    {
        using var a = new KingArena();
        SavedGame.BeginChallenge();
        var fake = Figure(a);
        a.Player(new Vector3(-4, 0, 0));
        // This frame lets the player's closeness act and the call after it stands in for the
        // trigger. The following 5 seconds are far longer than an ordinary release takes.
        a.World.RunFrame();
        fake.Appear();
        a.RunUntil(a.Now + 5);

        Assert.False(fake.floorReleased);
        Assert.True(fake.wholeFloorPiece!.ActiveSelf);
        Assert.All(fake.sortedFloorPieces, piece => Assert.Equal(BodyKind.Kinematic, piece.Kind));
        Assert.Equal(King.BlankClip, fake.sprite!.State?.Clip.Name);
        Assert.False(fake.forwardDetector!.ActiveSelf);
        // SavedGame is static, so the challenge is ended to keep it from reaching into other
        // tests.
        SavedGame.EndChallenge();
    }

    [Fact]
    public void With_the_fathers_barrier_open_the_floor_is_off_from_scene_init_and_a_reset_does_not_bring_it_back()
    {
        using var a = new KingArena();
        SavedGame.SaveBarrierOpen(Barrier.Father);
        var fake = Figure(a);
        a.World.RunFrame();

        fake.OnSceneInit();
        Assert.True(fake.floorReleased);
        fake.OnSceneExit();
        a.World.RunFrame();

        Assert.False(fake.wholeFloorPiece!.ActiveSelf);
        Assert.All(fake.sortedFloorPieces, piece => Assert.False(piece.Entity.ActiveSelf));
        // The reset clears the flag although the floor stays off, so with an open barrier
        // floorReleased alone does not tell whether the floor is there.
        Assert.False(fake.floorReleased);
        Assert.True(fake.Enabled);
    }

    private static KingFakeSecSys Figure(KingArena a)
    {
        var e = a.Object("FakeKing");
        var look = a.Object("Look", default, e);
        // The number beside each name is the clip's length in seconds. The teleport test's waits
        // are fitted to the 0.3 of the last clip.
        var sprite = a.Sprites(look, (King.BlankClip, 0.1), (King.TeleportInClip, 0.4), (King.IdleClip, 1), (King.DeflectStartClip, 0.2), (King.DeflectEndClip, 0.3), (KingFakeSecSys.ReleaseFloorClip, 0.5), (King.TeleportOutClip, 0.3));
        KingRig.AddHoldClip(sprite, string.Empty);
        var elec = a.Object("Elec", default, e);
        KingRig.AddHoldClip(a.Sprites(elec, (King.BlankClip + King.ElecSuffix, 0.1)), King.ElecSuffix);
        var sounds = a.Object("Sounds", default, e).Add<FakeKingSounds>();
        var detector = ArenaElementTests.Detector(a, new Vector3(-0.4f, 0, 0), back: false, parent: e);
        var fake = e.Add<KingFakeSecSys>();
        detector.fakeKing = fake;
        (fake.sprite, fake.elecSprite, fake.fakeKingSounds, fake.forwardDetector) = (sprite, elec.Get<SpritePlayer>(), sounds, detector.Entity);
        fake.staffOriginPoint = a.Object("StaffOrigin", default, e);
        fake.wholeFloorPiece = a.World.CreateEntity("WholeFloor");
        var pieces = new PhysicsBody[3];
        // The pieces lie at x -3, -2 and -1 and are kinematic, so they hang still until released.
        // They have no parent, so switching the figure on or off leaves them alone.
        for (var i = 0; i < 3; i++)
        {
            var piece = a.World.CreateEntity("Piece" + i);
            piece.Position = new Vector3(-3 + i, -1, 0);
            pieces[i] = piece.Add<PhysicsBody>();
            pieces[i].Kind = BodyKind.Kinematic;
            piece.Add<BoxShape>();
        }

        fake.sortedFloorPieces = pieces;
        // The figure itself is switched on last, once its fields are filled and its children are
        // on, so it starts with a complete rig.
        foreach (var part in new[] { look, elec, sounds.Entity, fake.staffOriginPoint })
        {
            part.SetActive(true);
        }

        e.SetActive(true);
        return fake;
    }
}
