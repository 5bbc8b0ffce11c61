/*
 * Plays the orb boss's ending in a running game world and checks what it leaves behind. The fight
 * is skipped: the test puts the player at the shaft's bottom and calls EndFallSequence itself. It
 * then runs frames until the sequence is gone and the player stands again, so position, save data,
 * loaded scenes and input blocks are read in their settled state.
 */
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class SampleWorldOrbEndingTests
{
    [Fact]
    public void The_shipped_ending_takes_the_player_from_the_shaft_bottom_to_the_trial_run_checkpoint_with_the_defeat_saved()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        GameWorld.BootNewGame(world);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands at home");
        world.Scenes.Load("912OrbShaft", SceneLoadMode.Additive);
        world.RunFramesUntil(() => world.Find("/912OrbShaft/" + FakeTowerLoader.TowerScene) is not null, 20, "the shaft loads with its tower");
        var orb = world.Find("/912OrbShaft/Arena/Orb")!.Get<OrbBoss>()!;

        var player = Player.player!;
        player.Entity.Position = GameWorld.Marker(world, "912OrbShaft", "ShaftBottom");
        world.RunFramesUntil(() => player.Grounded, 120, "the player lands at the bottom of the shaft");
        // No frame runs between this call and the next read, so the static controller must be set
        // by the time the call returns.
        orb.EndFallSequence();
        var sequence = ZuvaOrbSequence.controller;
        Assert.NotNull(sequence);
        // The local keeps hold of this one sequence, so the wait does not depend on what the
        // static field holds later. The budget is 60 * 25 = 1500 frames.
        world.RunFramesUntil(() => !sequence.Exists(), 60 * 25, "the ending plays to its end");
        world.RunFramesUntil(() => player.Grounded, 120, "the player stands in the trial run");

        var trialRun = world.Find("/" + ZuvaOrbSequence.TrialRunScene)!;
        var checkpoint = trialRun.Get<Scene>()!.checkpoints[0];
        Assert.Same(checkpoint, player.checkpoint);
        Assert.True(Vector3.Distance(checkpoint.Entity.Position, player.Entity.Position) < 4, "the player stands by the checkpoint");
        // Masking with the flag keeps other defeated bosses in the save from affecting the
        // comparison.
        Assert.Equal(Boss.KelmeriksOrb, SavedGame.Current!.defeatedBosses & Boss.KelmeriksOrb);
        Assert.Equal(SceneIndexRegister.GetIndex(ZuvaOrbSequence.TrialRunScene), SavedGame.Current.sceneIndex);
        Assert.Equal(0, SavedGame.Current.checkpointIndex);
        Assert.Null(world.Find("/912OrbShaft"));
        Assert.Null(world.Find("/" + FakeTowerLoader.TowerScene));
        Assert.False(trialRun.FindChild(ZuvaOrbSequence.PersistentRubble)!.ActiveSelf);
        Assert.False(world.Find("/" + ZuvaOrbSequence.TowerScene)!.FindChild("OrbBarrier")!.ActiveSelf);
        Assert.False(PlayerInputController.controller!.blocked);
        Assert.False(MenuPrefabLoader.loader!.menuBlocked);
        Assert.True(player.Entity.FindChild("Sprite")!.Get<SpriteDrawable>()!.Enabled);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }
}
