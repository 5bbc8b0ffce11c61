/*
 * Exercises calling component methods by name on an entity, both through `entity.Call` and through
 * `NamedOperations.Call` with packed arguments. The recorders append a line to their `Calls` list
 * for every operation that runs, so a test compares lists to see what ran and in what order.
 * Operations returning `IEnumerator<Wait>` spread over frames: the part before the first yield
 * shows at the call, the rest as the world runs. Refused calls are checked through the warnings in
 * the captured log.
 */
using System.Collections.Generic;
using Xunit;

namespace Brassholm.Engine.Tests;

/// <summary>A second component with an operation of the same name as <see cref="EventRecorder"/>'s.</summary>
public sealed class SecondRecorder : Behavior
{
    public List<string> Calls { get; } = [];

    public void Mark(string tag) => Calls.Add("second " + tag);

    /// <summary>
    /// Formats with the invariant culture so that 1.5 is written with a point on any machine, as
    /// the expected strings need.
    /// </summary>
    public void Place(float x, float y, bool snap, string label) =>
        Calls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"place {x} {y} {snap} {label}"));

    public IEnumerator<Wait> Repeat(string text, int times)
    {
        for (var i = 0; i < times; i++)
        {
            Calls.Add(text);
            yield return Wait.NextFrame;
        }
    }

    public IEnumerator<Wait> Count(int upTo)
    {
        for (var i = 1; i <= upTo; i++)
        {
            Calls.Add("count " + i);
            yield return Wait.NextFrame;
        }
    }
}

public sealed class NamedOperationsTests
{
    [Fact]
    public void A_name_reaches_every_component_having_it_enabled_or_not_in_order_and_never_an_inactive_object()
    {
        using var world = AnimationFixture.NewWorld(out _);
        var entity = world.CreateEntity("Target");
        var first = entity.Add<EventRecorder>();
        var second = entity.Add<SecondRecorder>();
        first.Enabled = false;

        entity.Call("Mark", "a");
        // No frame runs in this test, so `Count` stops at its first yield: "count 1" is recorded
        // and "count 2" is not.
        entity.Call("Count", 2);
        entity.SetActive(false);
        entity.Call("Mark", "b");

        Assert.Equal(["a"], first.Calls);
        Assert.Equal(["second a", "count 1"], second.Calls);
    }

    [Fact]
    public void Unknown_names_mismatched_arguments_and_engine_component_methods_call_nothing_and_warn_once()
    {
        using var world = AnimationFixture.NewWorld(out var log);
        var entity = world.CreateEntity("Target");
        var recorder = entity.Add<EventRecorder>();
        var player = entity.Add<SpritePlayer>();
        player.AddClip(new SpriteClip("run", null, [new SpriteClipFrame(0, 1, [])], SpriteWrap.Loop));
        player.Play("run");

        for (var i = 0; i < 2; i++)
        {
            entity.Call("Jump");
            entity.Call("Mark", 3);
            entity.Call("Stop"); // the sprite player's own method is not an operation
        }

        Assert.Empty(recorder.Calls);
        Assert.True(player.IsPlaying);
        // Six failing calls, three kinds repeated twice, leave three warnings, because a repeated
        // failure is not reported again.
        Assert.Equal(3, log.At(LogLevel.Warning).Count);
    }

    [Fact]
    public void Operations_take_up_to_four_arguments_an_int_fills_a_float_and_a_wrong_count_or_kind_calls_nothing()
    {
        using var world = AnimationFixture.NewWorld(out var log);
        var entity = world.CreateEntity("Target");
        var second = entity.Add<SecondRecorder>();

        NamedOperations.Call(entity, "Place", new OperationArguments(1.5f, 2, true, "a"));
        entity.Call("Repeat", "r", 2);
        NamedOperations.Call(entity, "Place", new OperationArguments(1.5f, 2, true));
        // The count is right here but a string stands where `y` needs a float. It adds no second
        // warning, since the single one expected below describes the three-argument call before
        // it.
        NamedOperations.Call(entity, "Place", new OperationArguments(1.5f, "2", true, "a"));
        // The first "r" was recorded at the call; this frame resumes `Repeat` for the second.
        world.RunFrame();

        Assert.Equal(["place 1.5 2 True a", "r", "r"], second.Calls);
        var warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains("SecondRecorder.Place takes Float, Float, Bool, String, not Float, Int, Bool", warning.Message, System.StringComparison.Ordinal);
    }
}
