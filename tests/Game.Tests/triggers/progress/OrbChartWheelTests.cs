/*
 * Checks how an OrbChartWheel answers a push for a given number of saved scrolls, and how it wakes
 * once the orb barrier is saved as open. Both tests put the saved state in place first, build a
 * wheel and its door, and only then wake the world. Watch runs the frames and turns the marks'
 * clip states into a list of starts and turns, while the door's probe writes the pushes it
 * receives to the world's log.
 */
using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Persistence;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class OrbChartWheelTests
{
    /// <summary>
    /// With 14 scrolls, marks 0 to 13 run forward and then back from 13 to 0, and the door gets no
    /// push. With 15 the run reaches mark 14 and the door is pushed; 20 scrolls give the same marks
    /// as 15.
    /// </summary>
    [Theory]
    [InlineData(14, "+0 +1 +2 +3 +4 +5 +6 +7 +8 +9 +10 +11 +12 +13 -13 -12 -11 -10 -9 -8 -7 -6 -5 -4 -3 -2 -1 -0", false)]
    [InlineData(15, "+0 +1 +2 +3 +4 +5 +6 +7 +8 +9 +10 +11 +12 +13 +14", true)]
    [InlineData(20, "+0 +1 +2 +3 +4 +5 +6 +7 +8 +9 +10 +11 +12 +13 +14", true)]
    public void A_push_counts_the_found_scrolls_up_the_wheel_and_opens_only_from_fifteen(int found, string marks, bool opens)
    {
        using var w = new PushWorld();
        Found(found);
        var (wheel, door) = Wheel(w);
        w.Wake();
        w.World.RunFrame();

        wheel.OnPushButton();
        var seen = Watch(w, wheel, 30);

        Assert.Equal(marks, string.Join(' ', seen));
        Assert.Equal(opens ? ["Door"] : [], Labels(w));
        // The door's clip lasts 2 seconds and Watch covers 30, so the clip may be over by now; a
        // finished clip counts as open too.
        Assert.Equal(opens, door.IsPlayingClip("open") || door["open"]!.NormalizedTime >= 1);
    }

    [Fact]
    public void With_the_scroll_barrier_open_the_door_and_every_mark_show_their_end_and_the_activator_is_off()
    {
        using var w = new PushWorld();
        SavedGame.SaveBarrierOpen(Barrier.Orb);
        var (wheel, door) = Wheel(w);
        var activator = w.Object("Activator");
        wheel.activatorTarget = activator;
        w.Wake();
        w.World.RunFramesUntil(1.5);

        Assert.False(activator.ActiveSelf);
        // At normal speed 1.5 seconds cannot play a 2-second clip through, so a value of 1 means
        // the clip was put at its end.
        Assert.Equal(1, door["open"]!.NormalizedTime);
        Assert.All(wheel.representations, mark => Assert.Equal(1, mark!["mark"]!.NormalizedTime));
        Assert.Empty(w.Log);
    }

    private static (OrbChartWheel Wheel, PropertyClipPlayer Door) Wheel(PushWorld w)
    {
        var door = w.Object("Door");
        var doorClips = Clips(door, "open", 2);
        door.Add<PBAnimationActivator>().animationName = "open";
        w.Probe(door);
        var entity = w.Object("Wheel");
        var wheel = entity.Add<OrbChartWheel>();
        wheel.forwardDeltaRelative = 0.5f;
        wheel.backwardDeltaRelative = 0.25f;
        wheel.successTarget = door;
        for (var i = 0; i < OrbChartWheel.orbsInChart; i++)
        {
            wheel.representations[i] = Clips(w.World.CreateEntity("Mark" + i, entity), "mark", 1);
        }

        return (wheel, doorClips);
    }

    private static PropertyClipPlayer Clips(Entity entity, string clip, double length)
    {
        var player = entity.Add<PropertyClipPlayer>();
        player.AddClip(new PropertyClip(clip, [], null, ClipWrap.Once, length));
        player.DefaultClip = clip;
        // A clip that started by itself would make Watch list a mark that no push had set going.
        player.PlayDefaultOnStart = false;
        return player;
    }

    // Each time a mark starts running, or turns round, its number with the way it runs.
    private static List<string> Watch(PushWorld w, OrbChartWheel wheel, double seconds)
    {
        var seen = new List<string>();
        var last = new int[OrbChartWheel.orbsInChart];
        var end = w.World.Clock.GameTime + seconds;
        while (w.World.Clock.GameTime < end)
        {
            for (var i = 0; i < last.Length; i++)
            {
                var state = wheel.representations[i]!["mark"]!;
                // A disabled state counts as 0 whatever its speed. A mark that goes from 1 to -1
                // has turned round and is listed again with a minus.
                var way = state.Enabled ? Math.Sign(state.Speed) : 0;
                if (way != 0 && way != last[i])
                {
                    seen.Add((way > 0 ? "+" : "-") + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }

                // Storing 0 for an idle mark lets a later run in the same direction be listed as a
                // new start.
                last[i] = way;
            }

            w.World.RunFrame();
        }

        return seen;
    }

    /// <summary>
    /// Keeps what follows the first space, the label. Without a space IndexOf gives -1, and the
    /// whole line is kept.
    /// </summary>
    private static List<string> Labels(PushWorld w) => w.Log.ConvertAll(line => line[(line.IndexOf(' ', System.StringComparison.Ordinal) + 1)..]);

    private static void Found(int count)
    {
        for (var i = 0; i < count; i++)
        {
            SavedGame.SaveOrbFound((Orb)i);
        }
    }
}
