/*
 * Checks the gates that let a push through, or keep an object active, depending on the progress in
 * the saved game. Progress writes that state from a short text and Gate builds the matching
 * component, so one theory can cover four kinds of gate. Those relays read the saved game at every
 * push, whereas the scroll gate reads it once when its scene initialises. The first kind runs in a
 * PushWorld; the scroll gate needs a Corridor, where scenes are left and entered again.
 */
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Framework;
using Brassholm.Persistence;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class ProgressGateTests
{
    /// <summary>
    /// Mode 0 asks for the progress and mode 1 for its absence. The barrier gate holds Tower1 |
    /// Tower2 and the boss gate Fernus | King, so the rows with Tower2 or King alone show that one
    /// matching flag is enough. The scroll rows sit on both sides of the limit: 36 counts as
    /// reached, 35 does not.
    /// </summary>
    [Theory]
    [InlineData("barrier", 0, "barrier Tower2", true)]
    [InlineData("barrier", 0, "", false)]
    [InlineData("barrier", 1, "barrier Tower2", false)]
    [InlineData("barrier", 1, "barrier Pipes", true)]
    [InlineData("barrier", 2, "", false)]
    [InlineData("boss", 0, "boss King", true)]
    [InlineData("boss", 1, "boss King", false)]
    [InlineData("boss", 1, "boss Ruvovura", true)]
    [InlineData("boss", 0, "", false)]
    [InlineData("complete", 0, "complete", true)]
    [InlineData("complete", 0, "", false)]
    [InlineData("complete", 1, "complete", false)]
    [InlineData("complete", 1, "", true)]
    [InlineData("scrolls", 0, "scrolls 36", true)]
    [InlineData("scrolls", 0, "scrolls 35", false)]
    [InlineData("scrolls", 1, "scrolls 35", true)]
    [InlineData("scrolls", 1, "scrolls 36", false)]
    public void A_gate_forwards_a_push_only_when_its_condition_holds(string gate, int mode, string progress, bool passes)
    {
        using var w = new PushWorld();
        Progress(progress);
        var door = w.Object("Door");
        w.Probe(door);
        var relay = Gate(w.Object("Gate"), gate, mode, door);
        w.Wake();

        relay.OnPushButton();

        Assert.Equal(passes ? ["0.00 Door"] : [], w.Log);
    }

    [Fact]
    public void A_relay_decides_each_push_on_the_saved_game_of_that_moment_and_never_pushes_itself()
    {
        using var w = new PushWorld();
        var door = w.Object("Door");
        var relay = door.Add<PBRequiresBarrierOpen>();
        (relay.barrier, relay.mode, relay.target) = (Barrier.Orb, BarrierRequirementMode.RequireOpen, door);
        w.Probe(door);
        w.Wake();

        // The barrier is still closed, so this push is dropped; the same call passes after the
        // save. As the relay targets its own object, one log line and no problems also show that
        // it does not push itself.
        relay.OnPushButton();
        SavedGame.SaveBarrierOpen(Barrier.Orb);
        relay.OnPushButton();

        Assert.Equal(["0.00 Door"], w.Log);
        Assert.Empty(w.Problems());
    }

    /// <summary>
    /// The scroll is always saved as found after the start, and the first scene is then left and
    /// entered again. A gate asking for a scroll not taken keeps its one push and gets no second;
    /// one asking for a taken scroll stays silent unless the scroll was found before the start.
    /// </summary>
    [Theory]
    [InlineData(OrbRequirementMode.RequireNotTaken, false, 1)]
    [InlineData(OrbRequirementMode.RequireTaken, false, 0)]
    [InlineData(OrbRequirementMode.RequireTaken, true, 1)]
    public void A_scroll_gate_decides_once_when_its_scene_initialises(OrbRequirementMode mode, bool foundBefore, int pushes)
    {
        var heard = 0;
        using var c = new Corridor();
        if (foundBefore)
        {
            // Has to come before the corridor starts, since the gate takes its decision when scene
            // A initialises.
            SavedGame.SaveOrbFound(Orb.GrueTamed);
        }

        c.Add("A", 0, ["B"], content: root => root.Child("Gate", e => e
            .Add<PBRequiresOrb>(gate => (gate.orb, gate.mode) = (Orb.GrueTamed, mode))
            .Add<PushProbe>(probe => probe.Then = () => heard++)));
        c.Add("B", 1, ["A"]);
        c.Start("A", 0);
        c.Run(0.2);
        SavedGame.SaveOrbFound(Orb.GrueTamed);
        c.MoveTo(1);
        c.Run(1);
        c.MoveTo(0);
        c.Run(1);

        Assert.Equal(pushes, heard);
        // Proves that A really was turned on again; otherwise the unchanged count would say
        // nothing about re-entry.
        Assert.True(c.Scene("A")!.turnedOn);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_object_is_switched_off_at_load_unless_the_game_was_finished(bool finished, bool active)
    {
        using var w = new PushWorld();
        if (finished)
        {
            // Saved before Wake, because the component decides when its object is loaded.
            SavedGame.SaveEndGame();
        }

        var extra = w.Object("Extra");
        extra.Add<DeactivateUnlessGameCompleted>();
        w.Wake();

        Assert.Equal(active, extra.ActiveSelf);
    }

    /// <summary>
    /// Returns the gate as a listener so that the caller can push it without knowing its type. The
    /// mode number is cast to the enum of the chosen gate, and a name that is not listed falls
    /// through to the scroll gate.
    /// </summary>
    private static IPBListener Gate(Entity entity, string gate, int mode, Entity target)
    {
        switch (gate)
        {
            case "barrier":
                var barrier = entity.Add<PBRequiresBarrierOpen>();
                (barrier.barrier, barrier.mode, barrier.target) = (Barrier.Tower1 | Barrier.Tower2, (BarrierRequirementMode)mode, target);
                return barrier;
            case "boss":
                var boss = entity.Add<PBRequiresBoss>();
                (boss.boss, boss.mode, boss.target) = (Boss.Fernus | Boss.King, (BossRequirementMode)mode, target);
                return boss;
            case "complete":
                var complete = entity.Add<PBRequiresGameCompleted>();
                (complete.mode, complete.target) = ((GameCompletedRequirementMode)mode, target);
                return complete;
            default:
                var scrolls = entity.Add<PBRequiresSpecialEnding>();
                (scrolls.mode, scrolls.target) = ((RequireSpecialEndingMode)mode, target);
                return scrolls;
        }
    }

    // Progress of the in-memory saved game: "barrier Name", "boss Name", "complete" or "scrolls n".
    private static void Progress(string progress)
    {
        // An empty text splits into one empty word, which matches no case and leaves the saved
        // game as it is. An unknown barrier or boss name makes Enum.Parse throw.
        var words = progress.Split(' ');
        switch (words[0])
        {
            case "barrier":
                SavedGame.SaveBarrierOpen(System.Enum.Parse<Barrier>(words[1]));
                break;
            case "boss":
                SavedGame.SaveBossDefeat(System.Enum.Parse<Boss>(words[1]));
                break;
            case "complete":
                SavedGame.SaveEndGame();
                break;
            case "scrolls":
                // Marks the first n values as found: "scrolls 36" saves 0 to 35, each a different
                // scroll, so the count found is exactly n.
                for (var i = 0; i < int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture); i++)
                {
                    SavedGame.SaveOrbFound((Orb)i);
                }

                break;
            default:
                break;
        }
    }
}
