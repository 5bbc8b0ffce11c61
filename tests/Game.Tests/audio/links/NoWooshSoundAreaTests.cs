/*
 * Puts a player body where it overlaps a muting area, checks that wooshSoundsMuted is set after a
 * few frames, then moves the body away and checks that the flag clears.
 */
using Brassholm.Audio;
using Brassholm.Game.Tests.Triggers;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

public sealed class NoWooshSoundAreaTests
{
    [Fact]
    public void The_no_woosh_area_mutes_the_air_rush_while_the_player_is_inside()
    {
        using var fixture = new AreaFixture();
        fixture.Area<NoWooshSoundArea>("Area");
        var player = fixture.Body<Player>("P", 0);
        fixture.World.RunFramesUntil(0.06);
        Assert.True(player.wooshSoundsMuted);

        fixture.Play("move P 10 0; at 0.3");
        Assert.False(player.wooshSoundsMuted);
    }
}
