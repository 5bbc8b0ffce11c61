/*
 * Checks the arena pieces around the Vevavozav boss: the start triggers, the closing gates, the
 * shock push and the pulsing heart. The trigger tests move the player by setting its position and
 * then run the world briefly so that the overlap is noticed. A volume that has fired stays quiet
 * until OnSceneExit arms it again, and the player must be outside before the next move counts as
 * an entry.
 */
using System;
using System.Numerics;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Game.Tests.Players;
using Xunit;

namespace Brassholm.Game.Tests.BossesFirst;

public sealed class VevavozavArenaTests : IDisposable
{
    private readonly BossWorld boss = new();

    public void Dispose() => boss.Dispose();

    [Fact]
    public void The_fight_starts_once_per_visit_on_the_first_start_trigger_and_one_without_a_boss_still_disarms_all()
    {
        var rig = new VevavozavRig(boss);
        var empty = Volume<StartVevavozav>("EmptyStart", -10f);
        var start = Volume<StartVevavozav>("Start", -20f);
        start.boss = rig.Boss;
        PlayerFixture.Floor(boss.World, -15f, top: -0.5f, width: 30f);
        var player = boss.Player(-30f, 0f);
        boss.Run(0.1);

        player.Entity.Position = new Vector3(-10f, 0f, 0f);
        boss.Run(0.1);
        // The flag is static, so the trigger without a boss has disarmed the other one too. That
        // is why the next move, onto the trigger that has a boss, wakes nothing.
        Assert.False(StartVevavozav.canTrigger);
        player.Entity.Position = new Vector3(-20f, 0f, 0f);
        boss.Run(0.1);
        // TimeOf gives NaN for an event that is not in the timeline, so this means the boss has
        // not woken.
        Assert.True(double.IsNaN(boss.TimeOf("body Awake")));

        // Leaving through the empty trigger is enough to arm the other one, because they share the
        // flag.
        empty.OnSceneExit();
        // The volume spans -21 to -19, so -25 is outside it and the move back to -20 is a fresh
        // entry.
        player.Entity.Position = new Vector3(-25f, 0f, 0f);
        boss.Run(0.1);
        player.Entity.Position = new Vector3(-20f, 0f, 0f);
        boss.Run(0.1);
        Assert.False(double.IsNaN(boss.TimeOf("body Awake")));
    }

    [Fact]
    public void The_gates_close_once_per_visit()
    {
        var entry = BossWorld.Clips(boss.World.CreateEntity("EntryGate"), BossWorld.Clip("VevavozavEntryClose", 0.2));
        var exit = BossWorld.Clips(boss.World.CreateEntity("ExitGate"), BossWorld.Clip("VevavozavExitGateClose", 0.2));
        var lid = Volume<VevavozavCloseLid>("Lid", 0f);
        lid.entryGate = entry;
        lid.exitGate = exit;
        // Both gates log under the same tag, so a single query returns their clips together and in
        // order.
        boss.Watch(entry, "gate");
        boss.Watch(exit, "gate");
        PlayerFixture.Floor(boss.World, 0f, top: -0.5f, width: 30f);
        var player = boss.Player(-8f, 0f);
        boss.Run(0.1);

        // Enters and leaves twice without a scene exit. The second entry must add nothing to the
        // two clips of the first.
        for (var visit = 0; visit < 2; visit++)
        {
            player.Entity.Position = new Vector3(0f, 0f, 0f);
            boss.Run(0.5);
            player.Entity.Position = new Vector3(-8f, 0f, 0f);
            boss.Run(0.5);
        }

        Assert.Equal(["gate VevavozavEntryClose", "gate VevavozavExitGateClose"], boss.Since(0, "gate"));
        lid.OnSceneExit();
        player.Entity.Position = new Vector3(0f, 0f, 0f);
        boss.Run(0.5);
        // Two clips from the first visit and two from the entry after the exit make four.
        Assert.Equal(4, boss.Since(0, "gate").Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shock_push_throws_the_player_up_unless_it_blinks(bool blinking)
    {
        PlayerFixture.Floor(boss.World, 0f, top: -0.5f, width: 30f);
        var player = boss.Player(-8f, 0f);
        Volume<VevavozavShockPush>("Push", 0f);
        boss.Run(0.2);
        // Set after the player has settled on the floor and just before it is moved into the
        // volume, so the state holds at the moment of contact.
        player.blinking = blinking;

        player.Entity.Position = new Vector3(0f, 0f, 0f);
        boss.Run(0.06);

        // One comparison covers both cases: without blinking the upward speed must exceed 10, and
        // with blinking it must not.
        Assert.Equal(!blinking, player.Entity.Get<PhysicsBody>()!.Velocity.Y > 10f);
    }

    [Fact]
    public void The_pulse_starts_downwards_from_the_materials_alpha_and_waits_while_switched_off()
    {
        var entity = boss.World.CreateEntity("Heart");
        entity.SetActive(false);
        var sprite = entity.Add<SpriteDrawable>();
        // The colour is set while the entity is inactive, because the fade takes its starting
        // alpha from the material.
        sprite.Material.SetColor(Material.ColorProperty, new ColorRgba(1f, 0.5f, 0.5f, 0.6f));
        var fade = entity.Add<VevavozavPingPongFade>();
        entity.SetActive(true);
        boss.Run(0.1);
        var alpha = sprite.Material.Color.A;
        // Alpha falls by 2 per second, so 0.1 s takes 0.6 down to 0.4, with 0.05 allowed for frame
        // timing.
        Assert.InRange(alpha, 0.6f - (2f * 0.1f) - 0.05f, 0.6f - (2f * 0.1f) + 0.05f);
        Assert.Equal(0.5f, sprite.Material.Color.G);

        boss.Run(0.4);
        // At that rate 0.6 is used up after 0.3 s, so at 0.5 s the pulse is on its way up.
        Assert.True(fade.up);
        fade.fading = false;
        var held = sprite.Material.Color.A;
        boss.Run(0.3);
        Assert.Equal(held, sprite.Material.Color.A);
    }

    /// <summary>
    /// Makes a trigger box 2 wide and 3 high, centred on x, and activates it once the component is
    /// on. Fields such as the boss or the gates are assigned by the caller before the next frame
    /// runs.
    /// </summary>
    private T Volume<T>(string name, float x)
        where T : Component, new()
    {
        var entity = boss.World.CreateEntity(name);
        entity.SetActive(false);
        entity.Position = new Vector3(x, 0f, 0f);
        var box = entity.Add<BoxShape>();
        box.size = new Vector2(2f, 3f);
        box.trigger = true;
        var component = entity.Add<T>();
        entity.SetActive(true);
        return component;
    }
}
