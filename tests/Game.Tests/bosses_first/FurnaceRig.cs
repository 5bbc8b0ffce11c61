/*
 * Assembles everything the furnace fight needs under one arena entity, entirely in the
 * constructor. The arena stays inactive while parts are created and cross-linked, and is activated
 * once the last reference is set. After that, watchers and probes are registered with the
 * BossWorld; a probe keeps the last value it saw in a captured local, returns a line of text when
 * the value has changed and null when it has not. Tests then act through the exposed parts and
 * read the timeline.
 */
using System.Numerics;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Magnetism;

namespace Brassholm.Game.Tests.BossesFirst;

/// <summary>
/// A furnace built in a few lines: clips of round lengths, a 40-unit conveyor floor, a box spawner, a kill zone that
/// lists the furnace, the entrance at x = -20, a beam template, the cone and a gate; watched by the world's timeline.
/// </summary>
internal sealed class FurnaceRig
{
    public FurnaceRig(BossWorld boss, bool loadDemoMovieAtEnd = false)
    {
        var world = boss.World;
        var arena = world.CreateEntity("Arena");
        arena.SetActive(false);

        var floorEntity = world.CreateEntity("Floor", arena);
        // With a height of 1 and its centre at -0.5, the floor's top lies at y = 0; it reaches
        // from x = -20 to x = 20.
        floorEntity.Position = new Vector3(0f, -0.5f, 0f);
        floorEntity.LocalScale = new Vector3(40f, 1f, 1f);
        Floor = floorEntity.Add<PhysicsBody>();
        // A kinematic body is moved by code and not by forces, so boxes resting on the floor
        // cannot push it down.
        Floor.Kind = BodyKind.Kinematic;
        Floor.UseGravity = false;
        floorEntity.Add<BoxShape>();

        var spawnerEntity = world.CreateEntity("Spawner", arena);
        spawnerEntity.Position = new Vector3(10f, 20f, 0f);
        var product = world.CreateEntity("SpawnedBox", spawnerEntity);
        product.SetActive(false);
        Spawner = spawnerEntity.Add<Spawner>();
        Spawner.target = product;
        // Manual start and a first wait of 1000 seconds keep boxes from dropping into a test that
        // only watches whether the spawner is started or stopped.
        Spawner.manualStart = true;
        Spawner.firstWaitSeconds = 1000f;

        var template = world.CreateEntity("BeamTemplate", arena);
        template.SetActive(false);
        Template = template.Add<FieldProjection>();
        Cone = world.CreateEntity("Cone", arena);
        Cone.SetActive(false);
        var source = world.CreateEntity("FieldSource", arena);
        source.Position = new Vector3(5f, 3f, 0f);

        var gate = world.CreateEntity("Gate", arena);
        Gate = BossWorld.Clips(gate, BossWorld.Clip("Open_Right_gate", 1));

        var furnace = world.CreateEntity("Fernus", arena);
        furnace.Position = new Vector3(5f, 3f, 0f);
        // One second per clip keeps the expected times on the timeline easy to add up; the sleep
        // clip is the one that loops.
        Clips = BossWorld.Clips(
            furnace,
            BossWorld.Clip("Sleep5", 1, ClipWrap.Loop),
            BossWorld.Clip("Endframe", 1),
            BossWorld.Clip("Roar5", 1),
            BossWorld.Clip("Chew5", 1),
            BossWorld.Clip("Beam", 1),
            BossWorld.Clip("Headbang6", 1),
            BossWorld.Clip("End", 1));
        MouthOpen = world.CreateEntity("MouthOpen", furnace);
        MouthClosed = world.CreateEntity("MouthClosed", furnace);
        MouthDead = world.CreateEntity("MouthDead", furnace);
        Fernus = furnace.Add<Fernus>();
        Fernus.floor = Floor;
        Fernus.spawner = Spawner;
        Fernus.fieldProjection = Template;
        Fernus.fernusCone = Cone;
        Fernus.fieldSource = source;
        Fernus.rightUpperDoor = Gate;
        Fernus.mouthOpen = MouthOpen;
        Fernus.mouthClosed = MouthClosed;
        Fernus.mouthDead = MouthDead;
        Fernus.loadDemoMovieAtEnd = loadDemoMovieAtEnd;

        var zone = world.CreateEntity("Mouth", arena);
        zone.Position = new Vector3(5f, 1f, 0f);
        zone.Add<BoxShape>().trigger = true;
        Zone = zone.Add<KillZone>();
        // The zone and the furnace are tied both ways: the zone reports to the furnace as its
        // listener, and the furnace holds the zone's box as its mouth.
        Zone.triggingTypes = ["BasicAttractor", "Player"];
        Zone.listeners = [Fernus];
        Fernus.mouth = zone.Get<BoxShape>();

        var entrance = world.CreateEntity("Entrance", arena);
        entrance.Position = new Vector3(-20f, 0f, 0f);
        var volume = entrance.Add<BoxShape>();
        // Centred on the entrance, the volume covers x from -21 to -19 and y from -2 to 2.
        volume.size = new Vector2(2f, 4f);
        volume.trigger = true;
        Entrance = entrance.Add<FernusEntrance>();
        Entrance.fernus = Fernus;
        Fernus.fernusEntrance = Entrance;

        // Waking comes after all the wiring, so scripts find their references set when they start.
        arena.SetActive(true);
        boss.Watch(Clips, "fernus");
        boss.Watch(Gate, "gate");
        // Read after activation, so a change made while waking counts as the starting state and is
        // not logged.
        var stopped = Spawner.stopped;
        boss.Probe(() =>
        {
            if (Spawner.stopped == stopped)
            {
                return null;
            }

            stopped = Spawner.stopped;
            return stopped ? "spawner stop" : "spawner start";
        });
        var beams = 0;
        boss.Probe(() =>
        {
            // Reports the new total whether it rose or fell; two beams added between two probes
            // give one line, "beams 2".
            if (Fernus.fieldProjections.Count == beams)
            {
                return null;
            }

            beams = Fernus.fieldProjections.Count;
            return "beams " + beams.ToString(System.Globalization.CultureInfo.InvariantCulture);
        });
        boss.WatchSaves();
    }

    public Fernus Fernus { get; }

    public PropertyClipPlayer Clips { get; }

    public PropertyClipPlayer Gate { get; }

    public PhysicsBody Floor { get; }

    public Spawner Spawner { get; }

    /// <summary>
    /// The inactive pattern for beams; the live ones are in the furnace's fieldProjections.
    /// </summary>
    public FieldProjection Template { get; }

    public Entity Cone { get; }

    public Entity MouthOpen { get; }

    public Entity MouthClosed { get; }

    public Entity MouthDead { get; }

    public KillZone Zone { get; }

    public FernusEntrance Entrance { get; }
}
