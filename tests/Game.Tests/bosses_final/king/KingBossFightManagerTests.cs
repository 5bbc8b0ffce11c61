/*
 * Checks how KingBossFightManager starts a fight, resets it and passes events on to its listed
 * elements. Each test makes its own KingArena, lists recorders and real elements in a manager,
 * then moves the player or calls a broadcast and compares the arena's log. An entry is a
 * recorder's name and the event it heard, so the order of the log is the order of delivery.
 * KingBossFightManager.manager is static and thus not owned by an arena.
 */
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Game.Tests.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class KingBossFightManagerTests
{
    [Fact]
    public void Only_the_players_first_entry_starts_the_fight_until_a_reset_and_stage_one_reaches_nobody()
    {
        using var a = new KingArena();
        var recorder = a.Recorder("A");
        var pbObject = a.Object("Door");
        var stageOne = pbObject.Add<PBTriggerBossElement>();
        stageOne.condition = TriggerCondition.StartStageOne;
        pbObject.Add<PushCounter>();
        pbObject.SetActive(true);
        var manager = a.Manager(new Vector3(0, 0, 0), recorder, stageOne);
        var stranger = a.Body(new Vector3(10, 0, 0));
        var player = a.Player(new Vector3(-10, 0, 0));
        a.World.RunFrame();

        // A body that is not the player enters the zone first, and the log must stay empty.
        stranger.Position = Vector3.Zero;
        a.World.RunFrames(2);
        Assert.Empty(a.Log);

        player.Entity.Position = Vector3.Zero;
        a.World.RunFrames(2);
        player.Entity.Position = new Vector3(-10, 0, 0);
        a.World.RunFrames(2);
        player.Entity.Position = Vector3.Zero;
        a.World.RunFrames(2);
        // StartStageOne reaches neither the recorder nor the element waiting for that very
        // condition: the log keeps its single entry and the push count stays 0.
        manager.StartStageOne();
        Assert.Equal(["A StartFight"], a.Log);
        Assert.True(manager.fightStarted);
        Assert.Equal(0, pbObject.Get<PushCounter>()!.Pushes);

        manager.OnSceneExit();
        Assert.False(manager.fightStarted);
        // The player still stands in the zone after the reset, so he has to leave before he can
        // enter again.
        player.Entity.Position = new Vector3(-10, 0, 0);
        a.World.RunFrames(2);
        player.Entity.Position = Vector3.Zero;
        a.World.RunFrames(2);

        Assert.Equal(["A StartFight", "A ResetFight", "A StartFight"], a.Log);
        Assert.True(manager.Enabled);
    }

    [Fact]
    public void Inside_the_crown_dead_broadcast_elements_after_the_throne_hear_spinners_off_first()
    {
        using var a = new KingArena();
        var before = a.Recorder("Before");
        var throneObject = a.Object("Throne");
        var throne = throneObject.Add<Throne>();
        throneObject.SetActive(true);
        var after = a.Recorder("After");
        var manager = a.Manager(new Vector3(50, 0, 0), before, throne, after);

        // The throne raises SpinnersOff inside its own CrownDead, so that nested broadcast runs
        // through the whole list before the outer one goes on to After.
        manager.CrownDead();

        Assert.Equal(["Before CrownDead", "Before SpinnersOff", "After SpinnersOff", "After CrownDead"], a.Log);
    }

    [Fact]
    public void An_empty_list_makes_every_broadcast_a_no_op_and_the_fight_still_starts_and_resets()
    {
        using var a = new KingArena();
        var manager = a.Manager(Vector3.Zero);
        var player = a.Player(new Vector3(-10, 0, 0));
        a.World.RunFrame();
        player.Entity.Position = Vector3.Zero;
        a.World.RunFrames(2);
        Assert.True(manager.fightStarted);

        manager.CrownDead();
        manager.KingEscalateLeft1();
        manager.CrownPickedUp();
        // OnSceneInit ends a started fight just as OnSceneExit does in the first test.
        manager.OnSceneInit();

        Assert.False(manager.fightStarted);
    }

    [Fact]
    public void A_second_manager_takes_the_static_and_destroying_the_first_leaves_it()
    {
        using var a = new KingArena();
        var first = a.Manager(Vector3.Zero);
        Assert.Same(first, KingBossFightManager.manager);
        var second = a.Manager(new Vector3(20, 0, 0));
        Assert.Same(second, KingBossFightManager.manager);

        // The static already points at the second manager, so the end of the first must not clear
        // it; only the end of its current holder does.
        first.Entity.Destroy();
        a.World.RunFrame();

        Assert.Same(second, KingBossFightManager.manager);
        second.Entity.Destroy();
        a.World.RunFrame();
        Assert.Null(KingBossFightManager.manager);
    }

    [Fact]
    public void An_element_listed_twice_hears_each_event_twice_and_a_destroyed_one_is_skipped()
    {
        using var a = new KingArena();
        var twice = a.Recorder("Twice");
        var gone = a.Recorder("Gone");
        var manager = a.Manager(Vector3.Zero, twice, gone, twice);
        // The entity dies at once, without a frame in between, so the broadcast meets a dead
        // element in the middle of its list.
        gone.Entity.DestroyImmediate();

        manager.KingEscalationReset();

        Assert.Equal(["Twice KingEscalationReset", "Twice KingEscalationReset"], a.Log);
    }
}
