/*
 * Checks what walker areas report when walkers enter, leave or die, by comparing the area's log
 * lines in order. Walker and Area build the two sides of the contact, and each test moves or
 * destroys walkers and then runs frames so that physics can notice the change. AreaLines cuts the
 * log down to the lines in question before the comparison.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Composition;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class WalkerAreaTests
{
    private static Entity Walker(World world, string name, Vector3 position)
    {
        var walker = world.CreateEntity(name);
        walker.Position = position;
        // A kinematic body is not moved by forces, so a walker changes place only when something
        // moves it deliberately.
        walker.Add<PhysicsBody>().Kind = BodyKind.Kinematic;
        walker.Add<BoxShape>();
        walker.Add<ContactAwareBody>();
        walker.Add<VoltWalkerAnimationController>();
        walker.Add<VoltWalker>();
        return walker;
    }

    private static Entity Area<TArea>(World world, string name, Entity? parent = null)
        where TArea : Component, new()
    {
        var area = world.CreateEntity(name, parent);
        // As a trigger the area notices walkers without pushing them.
        area.Add<BoxShape>().trigger = true;
        area.Add<TArea>();
        area.LocalScale = new Vector3(4, 4, 1);
        return area;
    }

    [Fact]
    public void The_walker_test_area_logs_each_notification_naming_the_walker()
    {
        using var world = ToolWorlds.Create(out var capture, 20_000_000);
        Area<VoltWalkerAreaTest>(world, "Area");
        var runner = Walker(world, "Runner", Vector3.Zero);
        var victim = Walker(world, "Victim", new Vector3(1, 0, 0));
        world.RunFrames(2);

        // The runner leaves while the victim is still inside, so this gives an escape but no
        // last-walker line. The victim's death afterwards empties the area, which gives both the
        // death line and the last one.
        runner.Position = new Vector3(20, 0, 0);
        world.RunFrames(5);
        victim.Destroy();
        world.RunFrames(5);

        var lines = AreaLines(capture).Select(e => (e.Message, e.ContextPath)).ToList();
        // The order counts, as does the context: enter and escape lines point at the walker's
        // object, whereas the first, last and death lines carry none.
        Assert.Equal(
            [
                ("standard voltwalker enter /Runner#VoltWalker", "/Runner"),
                ("first voltwalker enter", null),
                ("standard voltwalker enter /Victim#VoltWalker", "/Victim"),
                ("standard voltwalker escaped /Runner#VoltWalker", "/Runner"),
                ("standard voltwalker dead", null),
                ("last voltwalker dead", null),
            ],
            lines);
    }

    [Fact]
    public void The_compound_test_reports_a_walker_once_while_any_child_area_holds_it()
    {
        using var world = ToolWorlds.Create(out var capture, 20_000_000);
        // Built inactive and woken as one tree, as a loaded scene is: the compound collects its children when it wakes.
        var compound = world.CreateEntity("Compound");
        compound.SetActive(false);
        compound.Add<VoltWalkerAreaCompoundTest>();
        Area<VoltWalkerAreaBasicTest>(world, "Left", compound).Position = new Vector3(-1, 0, 0);
        Area<VoltWalkerAreaBasicTest>(world, "Right", compound).Position = new Vector3(1, 0, 0);
        compound.SetActive(true);
        // The walker stands midway between the centres of the two areas.
        var walker = Walker(world, "Walker", Vector3.Zero);
        world.RunFrames(2);

        walker.Position = new Vector3(30, 0, 0);
        world.RunFrames(5);

        // Two child areas take part, yet there is one enter and one escape: the compound merges
        // its children's contacts for each walker.
        Assert.Equal(
            [
                "standard voltwalker enter /Walker#VoltWalker",
                "first voltwalker enter",
                "standard voltwalker escaped /Walker#VoltWalker",
                "last voltwalker escaped",
            ],
            AreaLines(capture).Select(e => e.Message));
    }

    // The walkers' hum looks for the persistent bank, which a tool world has none of, and notes that in the log too.
    private static IEnumerable<LogEntry> AreaLines(LogCapture capture) =>
        capture.At(LogLevel.Info).Where(e => e.Message.Contains("voltwalker", System.StringComparison.Ordinal));
}
