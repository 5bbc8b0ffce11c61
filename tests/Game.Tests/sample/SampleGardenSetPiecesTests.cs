/*
 * Plays the ledge's set pieces in a running garden, with a new SampleGardenFixture for each test.
 * StandOnLedge moves the player straight to a marker and waits for ground contact, while
 * WalkRightPast holds the right key so that the player crosses whatever lies on the way. The tests
 * then read entity state, the saved game or the log. Waits carry a frame limit and a description,
 * so a piece that does not react ends the test instead of hanging it.
 */
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The small set pieces on the garden's high ledge, each shown working in the shipped scene.</summary>
public sealed class SampleGardenSetPiecesTests
{
    [Fact]
    public void The_ledge_cog_turns_only_while_the_player_stands_beneath_it()
    {
        using var garden = new SampleGardenFixture();
        var cog = garden.Find("SetPieces2/SpinningCog/Cog");
        var spin = cog.Get<RotateObject>()!;
        StandOnLedge(garden, "LedgeWest");
        Assert.False(spin.Enabled);

        StandOnLedge(garden, "InSpinArea");
        garden.World.RunFramesUntil(() => spin.Enabled, 30, "the area switches the cog on");
        // The rotation is compared across ten frames because the Enabled flag alone would not show
        // that the cog moves.
        var before = cog.LocalRotation;
        garden.World.RunFrames(10);
        Assert.NotEqual(before, cog.LocalRotation);

        StandOnLedge(garden, "LedgeWest");
        garden.World.RunFramesUntil(() => !spin.Enabled, 30, "the area switches the cog off");
    }

    [Fact]
    public void The_ledge_plate_lights_its_lamp_once_for_the_saved_game_even_after_a_restart()
    {
        using var garden = new SampleGardenFixture();
        var lamp = garden.Find("SetPieces2/OnceLamp/Lamp");
        StandOnLedge(garden, "LedgeWest");
        WalkRightPast(garden, "AfterOncePlate");
        Assert.True(lamp.ActiveSelf);
        // The lamp shows the visible effect and this bit the saved one; the second half of the
        // test relies on the bit outliving the restart.
        Assert.True((SavedGame.Current!.openBarriers & Barrier.NicoTheatreThree) != 0);

        garden.Restart();
        // Looked up again so that the assertion reads the restarted scene's lamp, not the
        // reference taken before.
        lamp = garden.Find("SetPieces2/OnceLamp/Lamp");
        StandOnLedge(garden, "LedgeWest");
        WalkRightPast(garden, "AfterOncePlate");
        Assert.False(lamp.ActiveSelf);
        Assert.Empty(garden.Log.At(LogLevel.Error));
    }

    [Fact]
    public void The_chalk_mark_of_a_life_is_wiped_when_the_player_respawns()
    {
        using var garden = new SampleGardenFixture();
        var mark = garden.Find("SetPieces2/ChalkMark/Mark");
        StandOnLedge(garden, "OnChalkPlate");
        Assert.True(mark.ActiveSelf);

        Assert.True(garden.Player.Die(CauseOfDeath.KillZone));
        // Exists turns false when the mark is gone altogether, not just inactive. The plate beside
        // it must survive the same respawn.
        garden.World.RunFramesUntil(() => !mark.Exists(), 300, "the respawn wipes the chalk mark");
        Assert.True(garden.Find("SetPieces2/ChalkMark/Plate").ActiveSelf);
        Assert.Empty(garden.Log.At(LogLevel.Error));
    }

    [Fact]
    public void Walking_through_the_memory_nook_tints_the_view_sepia_and_leaving_it_clears_the_tint()
    {
        using var garden = new SampleGardenFixture();
        var fade = CameraController.controller!.cam!.Entity.Get<SepiaFade>()!;
        StandOnLedge(garden, "NookWest");
        Assert.Equal(0f, fade.currentSepia);

        WalkRightPast(garden, "InNook");
        garden.World.RunFramesUntil(() => fade.currentSepia > 0.2f, 120, "the view turns sepia in the nook");

        WalkRightPast(garden, "NookEast");
        garden.World.RunFramesUntil(() => !fade.fadeOut && fade.currentSepia <= Fade.FadeOutThreshold, 300, "the tint clears after the nook");
        Assert.Empty(garden.Log.At(LogLevel.Error));
    }

    private static void WalkRightPast(SampleGardenFixture garden, string marker)
    {
        // The marker has to lie east of the player, otherwise the condition holds at once and
        // nothing is crossed. The extra frame at the end lets the key release take effect before
        // the caller goes on.
        var x = garden.Find("SetPieces2/Markers/" + marker).Position.X;
        garden.World.Input.Feed.KeyDown('d');
        garden.World.RunFramesUntil(() => garden.Player.Entity.Position.X > x, 300, "the player walks along the ledge past " + marker);
        garden.World.Input.Feed.KeyUp('d');
        garden.World.RunFrame();
    }

    private static void StandOnLedge(SampleGardenFixture garden, string marker)
    {
        garden.Player.Entity.Position = garden.Find("SetPieces2/Markers/" + marker).Position;
        // Ground contact alone could still stem from the place the player was moved from; the
        // height check ties it to the ledge.
        garden.World.RunFramesUntil(() => garden.Player.contactAwareBody!.IsGrounded() && garden.Player.Entity.Position.Y > 6f, 120, "the player stands on the ledge at " + marker);
    }
}
