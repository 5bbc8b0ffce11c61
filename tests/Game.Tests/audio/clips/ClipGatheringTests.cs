/*
 * Checks that refreshing a clip store from named sound sets gathers a link used by two of them
 * once. The links, the configuration and then the store are set up before the refresh, which looks
 * the references up through them.
 */
using System;
using Brassholm.Audio;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

public sealed class ClipGatheringTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public ClipGatheringTests() => world = TestWorld.Checked(new WorldOptions { Capture = log, Authoring = true });

    public void Dispose()
    {
        // The configuration is static and would otherwise outlive this test's world.
        SoundConfig.config = null;
        world.Dispose();
    }

    [Fact]
    public void A_link_that_two_listed_sets_share_is_stored_once()
    {
        world.Resources.Add("Sounds/Links/7", new AudioClipLink { clip = SoundFixtures.Clip("hum") });
        world.Resources.Add("Sounds/Links/8", new AudioClipLink { clip = SoundFixtures.Clip("clank") });
        var config = new SoundConfig();
        config.otherFrequent.electricArc!.sound_ref = AudioClipLinkRef.Of("Sounds/Links/7");
        config.drill.engine!.sound_ref = [AudioClipLinkRef.Of("Sounds/Links/7")];
        config.drill.belt!.sound_ref = [AudioClipLinkRef.Of("Sounds/Links/8")];
        SoundConfig.config = config;
        var store = new ClipTable().CreateStore(world);

        // Three references name two links, 7 twice and 8 once, so two ids remain.
        store.Refresh(["ObjectFrequentSounds", "DrillSounds"]);

        Assert.Equal([7, 8], store.clipIDs);
        Assert.Equal("clank", store.GetClip(8)!.Name);
        Assert.Empty(log.At(LogLevel.Warning));
    }
}
