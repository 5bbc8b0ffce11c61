/*
 * Checks how a shield piece of the orb boss takes charge from the player's staff. A test places a
 * hand on a piece to start contact and moves it to (100, 100) to end it, with frames run in
 * between so the contact is noticed. The result depends on the phase: before the fight contact
 * wakes the boss, during the wake-up it charges without bursting, and once the shield is open a
 * charge of 10 bursts the piece.
 */
using System.Numerics;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class OrbStaffRecieverTests
{
    [Fact]
    public void Staff_contact_before_the_fight_wakes_the_guardian_and_adds_no_charge()
    {
        using var a = new OrbArena();
        var piece = a.Pieces[2];
        a.Hand(piece.Entity.Position);
        a.Boss.RunFrame();

        Assert.True(a.Orb.starting);
        Assert.Equal(0, piece.currentCharge);
        Assert.Single(a.Boss.Since(0, "gorb gorbAwaken"));
    }

    [Fact]
    public void During_the_wake_up_the_charge_passes_10_without_a_burst_and_then_drains_from_there()
    {
        using var a = new OrbArena();
        var piece = a.Pieces[1];
        a.Orb.TryStart();
        a.Boss.Run(0.6);
        var hand = a.Hand(piece.Entity.Position);
        // Charge grows by about 8.3 per second, as 10 is reached in 1.2 s, so 1.9 s gives nearly
        // 16. That is well past the burst limit while the shield is still in its pre-fight
        // rotation.
        a.Boss.Run(1.9);
        Assert.True(a.Orb.rotateShieldPreBoss);
        Assert.True(piece.currentCharge > 14, "charge " + piece.currentCharge);
        Assert.True(piece.canRecieve);
        Assert.Equal(4, a.Orb.shieldPiecesLeft);

        hand.Entity.Position = new Vector3(100, 100, 0);
        // Lets the piece notice that contact ended before the charge is read, so the drain is
        // measured from a settled value.
        a.Boss.RunFrame();
        var left = piece.currentCharge;
        a.Boss.Run(2);
        // Two seconds at 0.625 per second drain 1.25, counted from the full value rather than from
        // 10.
        Assert.Equal(left - 1.25f, piece.currentCharge, 0.03f);
    }

    [Fact]
    public void A_short_contact_drains_at_0_625_per_second_and_a_second_contact_starts_from_what_is_left()
    {
        using var a = new OrbArena();
        a.WakeAndOpen();
        a.Boss.Run(2);
        var piece = a.Pieces[0];
        var hand = a.Hand(piece.Entity.Position);
        a.Boss.Run(0.6);
        hand.Entity.Position = new Vector3(100, 100, 0);
        a.Boss.RunFrame();
        var left = piece.currentCharge;
        // 0.6 s is half of the 1.2 s needed for a burst, so about half of the 10 is expected.
        Assert.InRange(left, 4.8f, 5.2f);
        a.Boss.Run(2);
        Assert.Equal(left - 1.25f, piece.currentCharge, 0.03f);
        Assert.True(piece.isIdle);

        hand.Entity.Position = piece.Entity.Position;
        // About 3.75 is left, so the burst needs roughly 0.75 s more.
        a.Boss.RunUntil(() => !piece.canRecieve, 2, "the burst");
    }

    [Fact]
    public void A_steady_beam_bursts_a_piece_after_1_2_s_whose_hidden_sub_pieces_block_nothing_and_which_ignores_the_beam_until_its_scene_turns_off_and_on()
    {
        using var a = new OrbArena();
        a.WakeAndOpen();
        a.Boss.Run(2);
        var piece = a.Pieces[3];
        var sub = piece.shieldPieces[0];
        var hand = a.Hand(piece.Entity.Position);
        var contact = a.Now;
        a.Boss.RunUntil(() => !piece.canRecieve, 2, "the burst");
        Assert.InRange(a.Now - contact, 1.2, 1.25);
        Assert.Equal(3, a.Orb.shieldPiecesLeft);
        Assert.Equal(BodyKind.Dynamic, sub.Kind);
        // The sub-pieces have just turned dynamic; the frames let the physics give them their
        // velocity before it is read.
        a.Boss.RunFrame();
        a.Boss.RunFrame();
        Assert.True(sub.Velocity.Y > 1, "the sub-piece is thrown upward");
        Assert.False(piece.Entity.Get<BoxShape>()!.Enabled);

        a.Boss.Run(5);
        Assert.False(sub.Entity.Get<SpriteDrawable>()!.Enabled);
        // Hidden where they fell, the sub-pieces would stand on the floor as unseen walls.
        Assert.False(sub.Entity.Get<BoxShape>()!.Enabled);
        Assert.False(piece.diskPieceParent!.ActiveSelf);
        // The hand has stayed on the piece throughout, so a zero charge shows that a burst piece
        // ignores the beam.
        Assert.Equal(0, piece.currentCharge);

        a.Orb.OnSceneExit();
        piece.OnSceneExit();
        // The hand leaves before the restored piece runs a frame; contact at that point would wake
        // the boss before the restored state is checked.
        hand.Entity.Position = new Vector3(100, 100, 0);
        a.Boss.RunFrame();
        Assert.True(piece.diskPieceParent.ActiveSelf);
        Assert.True(sub.Entity.Get<SpriteDrawable>()!.Enabled);
        Assert.True(sub.Entity.Get<BoxShape>()!.Enabled);
        // The thrown sub-piece must hang under its original parent again, or switching that parent
        // off and on would no longer affect it.
        Assert.Same(piece.diskPieceParent, sub.Entity.Parent);
        Assert.Equal(BodyKind.Kinematic, sub.Kind);
        hand.Entity.Position = piece.Entity.Position;
        a.Boss.RunFrame();
        Assert.True(a.Orb.starting, "the whole piece wakes the guardian again");
    }
}
