/*
 * Checks an area that switches tagged objects off when they enter its trigger and switches each
 * back on after a duration, here 1 s. The constructor makes the area and three objects parked
 * outside it. EnterOneByOne records when each goes off, WatchUntilAllBack when each returns, and
 * the tests compare the two sets of game times.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class ElevatorColliderDeactivatorTests : IDisposable
{
    private readonly MechanismWorld w = new();
    private readonly ElevatorColliderDeactivator area;
    private readonly List<Entity> marked = [];

    public ElevatorColliderDeactivatorTests()
    {
        area = w.Object<ElevatorColliderDeactivator>(
            "Deactivator",
            a => a.duration = 1f,
            before: e =>
            {
                var box = e.Add<BoxShape>();
                box.size = new Vector2(4f, 4f);
                box.trigger = true;
            });
        for (var i = 0; i < 3; i++)
        {
            marked.Add(w.Box("Marked" + i, 10f + (2f * i), 10f, 0.5f, 0.5f, BodyKind.Kinematic, setup: e => e.Add<Tag>()));
        }
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void Three_marked_objects_come_back_on_in_order_each_after_the_duration()
    {
        var entered = EnterOneByOne();
        var back = WatchUntilAllBack(200);

        for (var i = 0; i < 3; i++)
        {
            // The wait is 1 s, and the upper bound leaves room for a 0.02 s frame of delay.
            Assert.InRange(back[i] - entered[i], 0.99, 1.03);
        }

        Assert.True(back[0] < back[1] && back[1] < back[2]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Time_while_the_area_is_disabled_does_not_count(bool wholeObject)
    {
        var entered = EnterOneByOne();
        w.World.RunFrames(10);
        SetArea(wholeObject, false);
        // These 25 frames of 0.02 s add 0.5 s to the 1 s wait, hence about 1.5 s in the check
        // below.
        w.World.RunFrames(25);
        SetArea(wholeObject, true);
        var back = WatchUntilAllBack(200);

        // Disabling only the component must not leave the old waits running beside the restarted ones. The restarted
        // wait may end one frame late.
        for (var i = 0; i < 3; i++)
        {
            Assert.InRange(back[i] - entered[i], 1.49, 1.53);
        }

        Assert.Empty(area.jobs);
    }

    [Fact]
    public void A_destroyed_target_takes_only_its_own_job_and_the_others_come_back()
    {
        EnterOneByOne();
        // The object is destroyed while it is off and its job is still waiting. It can't come
        // back, so the watch skips index 0.
        marked[0].Destroy();
        WatchUntilAllBack(200, skip: 1);

        Assert.True(marked[1].ActiveSelf && marked[2].ActiveSelf);
        Assert.Empty(area.jobs);
        Assert.Empty(w.Log.At(LogLevel.Warning));
    }

    // Each object is put inside in its own frame, then moved away while off so that it comes back outside.
    private double[] EnterOneByOne()
    {
        var times = new double[3];
        for (var i = 0; i < 3; i++)
        {
            marked[i].Position = new Vector3(i * 0.5f, 0f, 0f);
            w.World.RunFrame();
            // The object must be off after a single frame, which makes the clock reading below the
            // moment its wait began.
            Assert.False(marked[i].ActiveSelf);
            times[i] = w.World.Clock.GameTime;
            marked[i].Position = new Vector3(10f + (2f * i), 10f, 0f);
        }

        return times;
    }

    private double[] WatchUntilAllBack(int frames, int skip = 0)
    {
        // Zero stands for "not back yet", which works because the clock has already moved past
        // zero when the watch starts.
        var back = new double[3];
        for (var f = 0; f < frames; f++)
        {
            w.World.RunFrame();
            for (var i = skip; i < 3; i++)
            {
                // Records the first frame in which the object is on again, and later frames leave
                // that time alone.
                if (back[i] == 0 && marked[i].ActiveSelf)
                {
                    back[i] = w.World.Clock.GameTime;
                }
            }
        }

        for (var i = skip; i < 3; i++)
        {
            // Fails when the frame budget ran out before an object returned.
            Assert.NotEqual(0, back[i]);
        }

        return back;
    }

    /// <summary>
    /// Switches either the whole entity or just the component, since the waits have to survive
    /// both.
    /// </summary>
    private void SetArea(bool wholeObject, bool on)
    {
        if (wholeObject)
        {
            area.Entity.SetActive(on);
        }
        else
        {
            area.Enabled = on;
        }
    }
}
