/*
 * Checks that static members of the game hold a separate value for each world, by running two
 * theories over one table. A case says how to change a value through a world, how to read it by
 * its static name and what a new world starts with. The theories receive only a case's name and
 * look the case up again. Which value a read gives depends on the current world: a newly created
 * world is current, and Within reads inside another world's frame.
 */
using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;
using Brassholm.Presentation;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Players;

/// <summary>Static names of the game read the current world's values: a new world starts clean and leaves the others alone.</summary>
public sealed class WorldOwnedStaticsTests
{
    /// <summary>
    /// Change must leave Read different from Initial after one frame, or both theories fail for
    /// that case. Initial needs the type that Read returns, as the two are compared as objects.
    /// </summary>
    private static readonly Dictionary<string, StaticCase> Cases = new(StringComparer.Ordinal)
    {
        ["CameraController.controller"] = new(
            world => world.CreateEntity("Rig").Add<CameraController>(),
            () => CameraController.controller is not null,
            false),
        ["PlayerInputController.controller"] = new(
            // Switched off once awake, so its steps read no build configuration.
            world => world.CreateEntity("Input").Add<PlayerInputController>().Enabled = false,
            () => PlayerInputController.controller is not null,
            false),
        ["CameraRail.allRails"] = new(
            world => world.CreateEntity("Rail").Add<CameraRail>(),
            () => CameraRail.allRails.Count,
            0),
        ["Spawner.allSpawners"] = new(
            world => world.CreateEntity("Spawner").Add<Spawner>(),
            () => Spawner.allSpawners.Count,
            0),
        ["BrassholmInput.currentControllerSet"] = new(
            _ => BrassholmInput.currentControllerSet = ControllerSet.StandardAlt,
            () => BrassholmInput.currentControllerSet,
            ControllerSet.Standard),
        ["BrassholmInput.activeKeyBindings"] = new(
            _ => BrassholmInput.SetThisKey(InputType.Jump, 'j'),
            () => BrassholmInput.activeKeyBindings._bindings[(int)InputType.Jump],
            KeyCodes.Space),
        ["SpeedrunCounter.completed"] = new(
            _ => SpeedrunCounter.completed = true,
            () => SpeedrunCounter.completed,
            false),
        ["Player.Animation.player"] = new(
            world => Player.Animation.player = Dormant(world).Add<Player>(),
            () => Player.Animation.player is not null,
            false),
    };

    public static TheoryData<string> Names => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_second_world_starts_from_the_initial_value_after_the_first_changed_it(string name)
    {
        var c = Cases[name];
        // The first world is disposed before the second is created, so this theory catches values
        // left behind; the next one catches values shared between live worlds.
        using (var first = new TestWorld())
        {
            c.Change(first);
            first.RunFrames(1);
            Assert.NotEqual(c.Initial, c.Read());
        }

        using var second = new TestWorld();
        Assert.Equal(c.Initial, c.Read());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Two_live_worlds_each_read_their_own_value(string name)
    {
        var c = Cases[name];
        using var changed = new TestWorld();
        c.Change(changed);
        changed.RunFrames(1);

        using var fresh = new TestWorld();
        Assert.Equal(c.Initial, c.Read());
        Assert.NotEqual(c.Initial, Within(changed, c.Read));
        // Read once more because Within made the other world current for a frame; the fresh world
        // has to be current again.
        Assert.Equal(c.Initial, c.Read());
    }

    // Reads in the world's next frame, where that world is current; the world current before is current again after.
    private static object Within(TestWorld test, Func<object> read)
    {
        object? value = null;
        test.World.Post(() => value = read());
        test.World.RunFrame();
        return value!;
    }

    // An inactive object, whose components do not wake.
    private static Entity Dormant(World world)
    {
        // The entity is switched off before the caller adds the component, so the component is
        // there to be assigned without having woken.
        var entity = world.CreateEntity("Dormant");
        entity.SetActive(false);
        return entity;
    }

    /// <summary>
    /// Read returns an object so that one table can hold flags, counts and enum values.
    /// </summary>
    private sealed record StaticCase(Action<World> Change, Func<object> Read, object Initial);
}
