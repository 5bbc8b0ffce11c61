/*
 * Drives a small door state machine through its parameters and checks which state it is in after
 * each step. Build parses the Door document, gives an entity a sprite player and a runner, and
 * returns them with a world the caller must dispose. Parameters may be set before the first step;
 * the machine enters its initial state and looks at transitions only when the world runs a frame
 * with time passing. Tests therefore set parameters, step, then read the current state name.
 */
using System.Text.Json;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class StateMachineRunnerTests
{
    /// <summary>
    /// BAD marks the place where extra transitions can go and must be replaced before parsing,
    /// since the text is not valid JSON with it. The replacement is case-sensitive and hits each
    /// match, so no name in the document may contain those capitals.
    /// </summary>
    private const string Door = """
        {"parameters": [{"name": "open", "kind": "Trigger"}, {"name": "locked", "kind": "Bool"},
                        {"name": "hits", "kind": "Int"}, {"name": "speed", "kind": "Float", "default": 1}],
         "initial": "Closed",
         "states": [{"name": "Closed", "clip": "closed"}, {"name": "Opening", "clip": "opening"}, {"name": "Open"}, {"name": "Broken"}],
         "transitions": [
           {"from": "Closed", "to": "Opening", "conditions": [{"parameter": "open", "test": "Set"}, {"parameter": "locked", "test": "IsFalse"}]},
           {"from": "Opening", "to": "Open", "conditions": [{"parameter": "speed", "test": "Greater", "value": 0.5}]},
           {"any": true, "to": "Broken", "conditions": [{"parameter": "hits", "test": "Greater", "value": 2}]},
           {"from": "Open", "to": "Closed", "conditions": [{"parameter": "open", "test": "Set"}]}BAD]}
        """;

    // Two transitions the document reader skips with an error; only the test of those errors loads them.
    private const string BadTransitions = """
        ,
           {"from": "Open", "to": "Nowhere"},
           {"from": "Open", "to": "Closed", "conditions": [{"parameter": "hits", "test": "IsTrue"}]}
        """;

    private static (World World, StateMachineRunner Runner, SpritePlayer Sprites) Build(out LogCapture log, bool badTransitions = false)
    {
        var world = AnimationFixture.NewWorld(out log);
        // The inserted text starts with its own comma, so the array stays valid both with it and
        // with nothing in its place.
        using var doc = JsonDocument.Parse(Door.Replace("BAD", badTransitions ? BadTransitions : "", System.StringComparison.Ordinal));
        var definition = StateMachineDefinition.FromJson(doc.RootElement, "resources/door.json", world.Log)!;
        var entity = world.CreateEntity("Door");
        var sprites = entity.Add<SpritePlayer>();
        // Closed and Opening name a clip in the document, and both must exist on the player; Open
        // and Broken have none.
        foreach (var name in new[] { "closed", "opening" })
        {
            sprites.AddClip(new SpriteClip(name, null, [new SpriteClipFrame(0, 1)]));
        }

        var runner = entity.Add<StateMachineRunner>();
        runner.Definition = definition;
        return (world, runner, sprites);
    }

    [Fact]
    public void Document_errors_name_the_transition_and_the_valid_ones_load_in_order()
    {
        var (world, runner, _) = Build(out var log, badTransitions: true);
        using (world)
        {
            // The four good transitions hold indices 0 to 3, so the two skipped ones are reported
            // as 4 and 5 below.
            Assert.Equal(4, runner.Definition!.Transitions.Count);
            Assert.True(log.Contains("resources/door.json: $.transitions[4]: target state Nowhere"));
            Assert.True(log.Contains("resources/door.json: $.transitions[5]: test IsTrue does not apply to Int"));
        }
    }

    [Fact]
    public void At_most_one_transition_fires_per_frame_and_entering_a_state_plays_its_clip()
    {
        var (world, runner, sprites) = Build(out _);
        using (world)
        {
            // Set before the machine has entered any state; the trigger is kept and is there for
            // the first step.
            runner.SetTrigger("open");
            world.RunFrame(); // enters Closed, then Closed → Opening; Opening → Open also holds but waits
            Assert.Equal("Opening", runner.CurrentStateName);
            Assert.True(sprites.IsPlayingClip("opening"));
            world.RunFrame();
            Assert.Equal("Open", runner.CurrentStateName);
            // Entering the initial state is not counted, only Closed → Opening and Opening → Open.
            Assert.Equal(2, runner.TransitionCount);
        }
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_testing_it_fires_or_it_is_reset()
    {
        var (world, runner, _) = Build(out _);
        using (world)
        {
            runner.SetBool("locked", true);
            runner.SetTrigger("open");
            world.RunFrames(3);
            Assert.Equal("Closed", runner.CurrentStateName);
            // The trigger's condition held but "locked" blocked the transition, and a transition
            // that does not fire leaves its triggers set.
            Assert.True(runner.IsTriggerSet("open"));

            runner.SetBool("locked", false);
            // No new SetTrigger call is needed, as the one from four steps ago still counts.
            world.RunFrame();
            Assert.Equal("Opening", runner.CurrentStateName);
            Assert.False(runner.IsTriggerSet("open")); // consumed by the transition that tested it

            runner.SetFloat("speed", 0); // hold in Opening
            runner.SetTrigger("open");
            runner.ResetTrigger("open");
            runner.SetFloat("speed", 1);
            // Two steps are needed: the first goes from Opening to Open, and the second would go
            // on to Closed if the trigger were still set.
            world.RunFrames(2);
            Assert.Equal("Open", runner.CurrentStateName); // the reset trigger did not send it back to Closed
        }
    }

    [Fact]
    public void The_current_states_transitions_come_before_any_state_ones()
    {
        var (world, runner, _) = Build(out _);
        using (world)
        {
            runner.SetTrigger("open");
            // The test is strictly greater than 2, so 3 is the smallest count that breaks the
            // door. Both Closed → Opening and the any-state transition now hold on the same step.
            runner.SetInt("hits", 3);
            world.RunFrame();
            Assert.Equal("Opening", runner.CurrentStateName);
            // With speed 0 Opening has no transition of its own that holds, so the any-state one
            // gets its turn.
            runner.SetFloat("speed", 0);
            world.RunFrame();
            Assert.Equal("Broken", runner.CurrentStateName);
        }
    }

    [Fact]
    public void Unknown_or_mismatched_parameters_are_refused_and_time_scale_zero_holds_the_machine()
    {
        var (world, runner, _) = Build(out var log);
        using (world)
        {
            // Parameter names are case-sensitive: "open" exists, while "Open" is only a state.
            runner.SetTrigger("Open");
            Assert.True(log.Contains("no parameter Open"));
            runner.SetInt("locked", 1);
            Assert.True(log.Contains("Parameter locked of Door is a Bool, not a Int"));
            // The refused call leaves the value as it was; 1 is not converted to true.
            Assert.False(runner.GetBool("locked"));

            world.Clock.TimeScale = 0;
            runner.SetTrigger("open");
            world.RunFrames(2);
            // Not even the initial state is entered while time stands still, although the trigger
            // for leaving it is set.
            Assert.Null(runner.CurrentStateName);
        }
    }
}
