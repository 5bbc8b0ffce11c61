/*
 * Checks that a running set of magnet mechanisms allocates nothing per step. One world holds them
 * all; 120 frames pass as a warm-up before runs of 60 frames are measured. `Run` drives the master
 * cog's angle and the carrier's position by hand, and the rest follows from those or moves by
 * itself. The asserts after the measurement show that the scene was at work, since an idle one
 * would also allocate nothing.
 */
using System.Numerics;
using Brassholm.Autotiling;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class MechanismAllocationTests
{
    [Fact]
    public void Elevators_belts_wind_cogs_and_movers_allocate_nothing_per_step()
    {
        using var w = new MechanismWorld();
        var karts = new PhysicsBody[4];
        for (var i = 0; i < 4; i++)
        {
            karts[i] = w.Box("Kart" + i, 20f + i, 0f, 0.5f, 0.1f, BodyKind.Kinematic).Get<PhysicsBody>()!;
        }

        w.Object<Elevator>("Elevator", e => e.karts = karts, before: e => e.LocalScale = new Vector3(2f, 3f, 1f));
        w.Object<Autowalk>("Belt", b => b.speed = 0.01f, before: e =>
        {
            e.Position = new Vector3(0f, -2f, 0f);
            e.LocalScale = new Vector3(6f, 0.2f, 1f);
            // A first Autowalk builds the belt pieces and is destroyed before `Object` adds the
            // one under test, so the pieces already stand when that one wakes.
            var shaper = e.Add<Autowalk>();
            shaper.EnsureBeltPieces();
            shaper.DestroyImmediate();
            e.Add<AutotileAnimation>();
        });
        w.Box("BeltBox", -2f, -1.6f, 0.5f, 0.5f);
        var wind = w.Object<WindField>("Wind", f =>
        {
            f.triggingTypes = ["Tag"];
            f.startsOn = true;
        }, before: e =>
        {
            e.Position = new Vector3(10f, 0f, 0f);
            var box = e.Add<BoxShape>();
            box.size = new Vector2(3f, 3f);
            box.trigger = true;
        });
        // This floor is a ceiling for the wind: its underside is at 1.2 - 0.2 = 1.0, so the 0.4
        // high box blown up against it rests with its centre near 0.8.
        w.Floor(10f, 1.2f, 3f, 0.4f);
        var windBox = w.Box("WindBox", 10f, 0f, 0.4f, 0.4f, setup: e => e.Add<Tag>());
        var slave = w.Object<Cog>("Slave", c => c.teeth = 12);
        var master = w.Object<Cog>("Master", c => c.slaves = [slave]);
        var carrier = w.Object<CogRotater>("Carrier", r => r.cogs = [new RotatedCog { transform = slave.Entity, rotationSpeed = 5f }]);
        var left = w.World.CreateEntity("Left");
        var right = w.World.CreateEntity("Right");
        right.Position = new Vector3(500f, 0f, 0f);
        var mover = w.Object<FloatMagnetMover>("Mover", m =>
        {
            m.leftTarget = left;
            m.rightTarget = right;
            m.moveSpeed = 0.01f;
        }, before: e => e.Position = new Vector3(1f, 5f, 0f));
        // The mover starts nearer the left end, one unit away sideways. Sent to the right end at
        // 500 instead, it is still travelling when the measurement ends.
        mover.Move();
        w.Object<AlternatingCurrent2>("Slider", s => s.target = master.Entity, before: e =>
        {
            e.Position = new Vector3(0f, 8f, 0f);
            e.Add<PhysicsBody>().Kind = BodyKind.Kinematic;
        });
        var light = w.World.CreateEntity("Light").Add<Light>();
        w.Object<Dynamo>("Dynamo", d => d.lightToChange = light, parent: master.Entity);

        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // At 7 degrees a frame the warm-up alone turns the master by 840 degrees, over two
                // full turns, which the check on `revolutions` relies on.
                MechanismWorld.SetZ(master.Entity, master.Entity.LocalEulerAngles.Z + 7f);
                carrier.Entity.Position += new Vector3(0.01f, 0f, 0f);
                w.World.RunFrame();
            }
        }

        Run(120);
        var least = Allocation.LeastOfThree(() => Run(60));

        Assert.Equal(0, least);
        Assert.True(master.revolutions > 0);
        Assert.InRange(windBox.Position.Y, 0.7f, 0.81f);
        Assert.True(wind.Entity.Get<BoxShape>()!.Enabled);
        Assert.Empty(w.Log.At(LogLevel.Warning));
    }
}
