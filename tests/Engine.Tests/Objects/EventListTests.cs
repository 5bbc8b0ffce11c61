/*
 * Tests event lists, which call named operations on the components of target entities. Raiser owns
 * the list, while HitTaker and OtherTaker write down the calls that reach them, so a test can
 * raise the list and compare the journals. Lists are filled from a scene document, by code or by
 * copying a template. The behaviors are public top-level types because the scene text names them
 * by type.
 */
using System.Collections.Generic;
using Xunit;

namespace Brassholm.Engine.Tests;

/// <summary>Raises its event list; the list is what documents and copies fill.</summary>
public sealed class Raiser : Behavior
{
    /// <summary>
    /// The scene documents fill this field by its name, "onHit", so renaming it means changing them
    /// as well.
    /// </summary>
    public EventList onHit = new();
}

/// <summary>Records the operations event lists call on it.</summary>
public sealed class HitTaker : Behavior
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Formats with the invariant culture, so that 1.5 does not become "1,5" on machines with
    /// another locale.
    /// </summary>
    public void Hit(float x, float y) => Calls.Add($"hit {x.ToString(System.Globalization.CultureInfo.InvariantCulture)} {y.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

    public void Shout(string text) => Calls.Add("shout " + text);

    public void Ping() => Calls.Add("ping");
}

/// <summary>A second component with a Hit operation, to show the component filter.</summary>
public sealed class OtherTaker : Behavior
{
    public List<string> Calls { get; } = [];

    public void Hit(float x, float y) => Calls.Add("other hit");
}

public sealed class EventListTests
{
    /// <summary>
    /// The four listeners cover the ways to bind: no component named, a component with a fixed
    /// argument, a component taking the raised arguments, and an empty argument object. Door and
    /// Lamp both carry two components with a Hit operation, which makes the effect of the component
    /// filter visible.
    /// </summary>
    private const string Scene = """
        { "name": "S", "children": [
          { "name": "Button", "components": [ { "type": "Raiser", "fields": { "onHit": [
              { "target": { "ref": "Door" }, "operation": "Hit" },
              { "target": { "ref": "Door" }, "component": "HitTaker", "operation": "Shout", "argument": "open" },
              { "target": { "ref": "Lamp" }, "component": "HitTaker", "operation": "Hit" },
              { "target": { "ref": "Lamp" }, "operation": "Ping", "argument": {} } ] } } ] },
          { "name": "Door", "components": [ { "type": "HitTaker" }, { "type": "OtherTaker" } ] },
          { "name": "Lamp", "components": [ { "type": "HitTaker" }, { "type": "OtherTaker" } ] } ] }
        """;

    [Fact]
    public void A_document_event_list_calls_each_listener_with_the_raised_arguments_or_its_fixed_one()
    {
        using var t = new TestWorld();
        t.WriteScene("S", Scene);
        t.Scenes.Load("S");
        t.RunFrames(1);

        t.World.Find("/S/Button")!.Get<Raiser>()!.onHit.Raise(1.5f, 2);

        var door = t.World.Find("/S/Door")!;
        var lamp = t.World.Find("/S/Lamp")!;
        // The first listener names no component, so Hit runs on both of Door's components. Shout
        // gets its fixed "open" instead of the raised 1.5 and 2.
        Assert.Equal(["hit 1.5 2", "shout open"], door.Get<HitTaker>()!.Calls);
        Assert.Equal(["other hit"], door.Get<OtherTaker>()!.Calls);
        Assert.Equal(["hit 1.5 2", "ping"], lamp.Get<HitTaker>()!.Calls);
        // Lamp's Hit listener names HitTaker, so OtherTaker must not be called although it has a
        // matching operation.
        Assert.Empty(lamp.Get<OtherTaker>()!.Calls);
    }

    [Fact]
    public void A_copy_carries_its_event_list_with_targets_inside_the_tree_remapped_and_others_shared()
    {
        using var t = new TestWorld();
        var outside = t.World.CreateEntity("Outside");
        outside.Add<HitTaker>();
        var template = t.Resources.CreateTemplate("Trap", b => b.Child("Inner", c => c.Add<HitTaker>()));
        var list = template.Add<Raiser>().onHit;
        // One target lies inside the template tree and one outside it. Instantiating must point
        // the first at the copy's own child and leave the second as it is.
        list.Add(template.FindChild("Inner")!, "Ping");
        list.Add(outside, "Shout", argument: "far");

        var copy = t.World.Instantiate(template)!;
        var copied = copy.Get<Raiser>()!.onHit;
        copied.Raise();

        Assert.NotSame(list, copied);
        Assert.Same(copy.FindChild("Inner"), copied.Listeners[0].Target);
        Assert.Equal(["ping"], copy.FindChild("Inner")!.Get<HitTaker>()!.Calls);
        // Had the copied list kept the old target, the ping would have landed on the template's
        // child.
        Assert.Empty(template.FindChild("Inner")!.Get<HitTaker>()!.Calls);
        Assert.Equal(["shout far"], outside.Get<HitTaker>()!.Calls);
    }

    [Fact]
    public void Bad_listeners_are_reported_once_and_the_others_still_run()
    {
        using var t = new TestWorld();
        t.Expect("content/scenes/S.json: $.children[0].components[0].fields.onHit.listeners[1].argument");
        t.Expect("unknown component type Nothing");
        t.Expect("HitTaker.Hit takes Float, Float, not String");
        t.WriteScene("S", """
            { "name": "S", "children": [
              { "name": "Button", "components": [ { "type": "Raiser", "fields": { "onHit": { "listeners": [
                  { "target": { "ref": "Door" }, "component": "Nothing", "operation": "Ping" },
                  { "target": { "ref": "Door" }, "operation": "Ping", "argument": [1] },
                  { "target": { "ref": "Door" }, "operation": "Hit", "argument": "wrong" },
                  { "operation": "Ping" },
                  { "target": { "ref": "Door" }, "operation": "Ping" } ] } } } ] },
              { "name": "Door", "components": [ { "type": "HitTaker" } ] } ] }
            """);
        t.Scenes.Load("S");
        t.RunFrames(1);

        var raiser = t.World.Find("/S/Button")!.Get<Raiser>()!;
        raiser.onHit.Raise();
        raiser.onHit.Raise();

        // Two raises give four pings, so two listeners run each time: the last one, and the
        // second, which loses its unusable argument but is still called. The unknown component,
        // the mismatched argument and the missing target call nothing.
        Assert.Equal(["ping", "ping", "ping", "ping"], t.World.Find("/S/Door")!.Get<HitTaker>()!.Calls);
        // Counted after both raises, so a listener that warned on every raise would push the
        // number past two.
        Assert.Equal(2, t.Messages(LogLevel.Warning).Count);
    }

    [Fact]
    public void Raising_an_event_list_with_two_floats_allocates_nothing()
    {
        using var t = new TestWorld();
        var target = t.World.CreateEntity("Target");
        // OtherTaker is used because its Hit adds a constant string. HitTaker formats its numbers
        // into a new string, which would count as an allocation.
        target.Add<OtherTaker>().Calls.Capacity = 1_000;
        var list = new EventList();
        // One listener without and one with a component name, so both ways of finding the
        // operation are measured.
        list.Add(target, "Hit");
        list.Add(target, "Hit", nameof(OtherTaker));

        // OtherTaker adds a cached string each call: the list's own capacity is reserved above.
        Assert.Equal(0, AllocationCounter.Measure(() => list.Raise(1f, 2f)));
    }
}
