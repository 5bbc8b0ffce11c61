/*
 * Checks how players fill and leave a world's IPlayerPort. A woken player takes the port and its
 * destruction empties it, separately for each world. When a second player appears in the same
 * world the newer one holds the port, so the older one's departure must not clear it.
 */
using System.Numerics;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class PlayerPortTests
{
    [Fact]
    public void The_port_holds_the_woken_player_and_is_empty_once_it_is_destroyed()
    {
        using var test = new TestWorld();
        Assert.Null(Port<IPlayerPort>.Of(test.World));

        var player = TestPlayer.Create(test.World, new Vector3(2f, 3f, 0f));
        test.RunFrames(1);
        Assert.Same(player, Port<IPlayerPort>.Of(test.World));
        // The entity also answers for the interface, so the component can be found without naming
        // its concrete type.
        Assert.Same(player, player.Entity.Get<IPlayerPort>());

        player.Entity.Destroy();
        test.RunFrames(1);
        Assert.Null(Port<IPlayerPort>.Of(test.World));
    }

    [Fact]
    public void Each_world_has_its_own_player_in_the_port()
    {
        using var first = new TestWorld();
        using var second = new TestWorld();
        var firstPlayer = TestPlayer.Create(first.World, Vector3.Zero);
        var secondPlayer = TestPlayer.Create(second.World, Vector3.Zero);
        first.RunFrames(1);
        second.RunFrames(1);

        // Destroying the second world's player would empty the first world's port too if the port
        // were shared between worlds.
        secondPlayer.Entity.Destroy();
        second.RunFrames(1);

        Assert.Same(firstPlayer, Port<IPlayerPort>.Of(first.World));
        Assert.Null(Port<IPlayerPort>.Of(second.World));
    }

    [Fact]
    public void An_older_player_going_leaves_the_newer_one_in_the_port()
    {
        using var test = new TestWorld();
        // Announced before the duplicate is created, because the second player in one world causes
        // this message.
        test.Expect("is already present");
        var older = TestPlayer.Create(test.World, Vector3.Zero);
        var newer = TestPlayer.Create(test.World, new Vector3(5f, 0f, 0f));
        test.RunFrames(1);

        older.Entity.Destroy();
        test.RunFrames(1);

        // Clearing the port without checking who holds it would leave null here although a player
        // is still alive.
        Assert.Same(newer, Port<IPlayerPort>.Of(test.World));
    }
}
