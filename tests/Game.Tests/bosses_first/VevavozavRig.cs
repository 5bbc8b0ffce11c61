/*
 * Assembles the winged boss and its arena from plain entities, so that tests can run the fight
 * without a shipped scene. The constructor does the whole job in a fixed order: entities under an
 * inactive arena, then the boss component with its references, then activation, and finally the
 * watchers that write clips and flags to the timeline. Tests then drive the boss through the
 * exposed parts, place it with Hover and count its eggs.
 */
using System.Collections.Generic;
using System.Numerics;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Presentation;

namespace Brassholm.Game.Tests.BossesFirst;

/// <summary>
/// The winged boss at (10, 5) built in a few lines: body clips of round lengths ("lay egg" calls SpawnEgg, "laserbeam"
/// calls Beam, "lay player" opens the hatch), a chest of four parts with its heart and blink target, the arena's
/// points, an egg template, a lightning template, a glow and a beating heart; the body's clips and the boss's flags
/// on the world's timeline.
/// </summary>
internal sealed class VevavozavRig
{
    public VevavozavRig(BossWorld boss, float delayTilLightning = 1f)
    {
        var world = boss.World;
        var arena = world.CreateEntity("Battlements");
        // Kept inactive until the wiring is done; otherwise components would come to life while
        // the references they need are still null.
        arena.SetActive(false);
        Point(world, arena, "Start", 10, 5);
        var root = world.CreateEntity("Vevavozav", arena);
        root.Position = new Vector3(10f, 5f, 0f);
        // The root gets a clip player of its own for the sonic boom, apart from the body's, so
        // watching the body does not record it.
        BossWorld.Clips(root, BossWorld.Clip("VevavozavSonicKillBoom", 1));
        var body = world.CreateEntity("Body", root);
        // Round lengths make expected times easy to add up: a "lay egg" started at 3 s fires its
        // event at 3.5 s and ends at 4 s.
        Body = BossWorld.Clips(
            body,
            BossWorld.Clip("Awake", 1), BossWorld.Clip("AwakeFirstFrame", 0.1), BossWorld.Clip("take off", 1),
            BossWorld.Clip("idle", 1, ClipWrap.Loop), BossWorld.Clip("player inside", 1, ClipWrap.Loop),
            BossWorld.Clip("attack claw tween", 0.5), BossWorld.Clip("attack claw", 1), BossWorld.Clip("attack kick", 1),
            BossWorld.Clip("pain", 0.5), BossWorld.Clip("lightning strike", 1), BossWorld.Clip("fly up tween", 0.5),
            BossWorld.Clip("fly up", 1), BossWorld.Clip("AttackCrashLandStart", 2), BossWorld.Clip("AttackCrashLandImpact", 1),
            BossWorld.Clip("lay egg", 1, ClipWrap.Once, new TimedEvent(0.5, "SpawnEgg")),
            BossWorld.Clip("lay player", 2, ClipWrap.Once, new TimedEvent(0.5, "OpenHatch")),
            BossWorld.Clip("laserbeam", 2, ClipWrap.Once, new TimedEvent(0.5, "Beam")),
            BossWorld.Clip("death", 2), BossWorld.Clip("DeathLastFrame", 0.1));
        // Added before the boss component exists, so its bird is filled in further down.
        var link = body.Add<VevavozavMainBodyScriptLink>();
        // The four parts enclose a hollow of 2.2 by 2: the walls' inner faces lie at x = 1.1 and
        // -1.1, the roof's underside at y = 1 and the floor's top at y = -1, measured from the
        // body. Roof and floor are 2.6 wide and so reach the walls' outer faces, leaving no gap at
        // the corners.
        Front = Part(world, body, "Front", new Vector3(1.2f, 0f, 0f), new Vector2(0.2f, 2f));
        Back = Part(world, body, "Back", new Vector3(-1.2f, 0f, 0f), new Vector2(0.2f, 2f));
        Roof = Part(world, body, "Roof", new Vector3(0f, 1.1f, 0f), new Vector2(2.6f, 0.2f));
        Floor = Part(world, body, "Floor", new Vector3(0f, -1.1f, 0f), new Vector2(2.6f, 0.2f));
        var heart = world.CreateEntity("Heart", body);
        var heartVolume = heart.Add<BoxShape>();
        heartVolume.size = new Vector2(0.5f, 0.5f);
        // A trigger, so the heart notices contacts without blocking a player who stands in the
        // chest.
        heartVolume.trigger = true;
        Heart = heart.Add<VevavozavHeart>();
        var blink = world.CreateEntity("BlinkTarget", body);
        blink.Add<BlinkTarget>();
        var glow = world.CreateEntity("Glow", body);
        glow.Add<SpriteDrawable>();
        Glow = glow.Add<ColorFader>();
        var beating = world.CreateEntity("BeatingHeart", body);
        beating.Add<SpriteDrawable>();
        var fade = beating.Add<VevavozavPingPongFade>();
        var eggSpawn = world.CreateEntity("EggSpawn", body);
        // The chest floor's underside is at -1.2, so an egg of radius 0.3 appearing at -1.5 just
        // clears it.
        eggSpawn.LocalPosition = new Vector3(0f, -1.5f, 0f);

        var eggTemplate = world.CreateEntity("Egg", arena);
        // Switched off on the template itself, not only through the arena, so it stays off when
        // the arena is activated below. The lightning and the beam are treated the same way.
        eggTemplate.SetActive(false);
        eggTemplate.Add<PhysicsBody>().UseGravity = false;
        eggTemplate.Add<CircleShape>().radius = 0.3f;
        var egg = eggTemplate.Add<VevavozavEgg>();
        var bolt = world.CreateEntity("Lightning", arena);
        bolt.SetActive(false);
        var beam = world.CreateEntity("BeamShot", arena);
        beam.SetActive(false);
        var internalKill = world.CreateEntity("InternalKillZone", body);
        var sonicKill = world.CreateEntity("SonicKillZone", body);
        var barrier = world.CreateEntity("StartBarrier", arena);

        // Comes after the entities it refers to, so the assignments below can be made in one go.
        Boss = root.Add<Vevavozav>();
        link.bird = Boss;
        Boss.delayTilLightning = delayTilLightning;
        Boss.mainBodyAnim = Body;
        Boss.mainBodyTrans = body;
        Boss.chestWallFront = Front;
        Boss.chestWallBack = Back;
        Boss.chestRoof = Roof;
        Boss.chestFloor = Floor;
        Boss.heart = heart;
        Boss.blinkTarget = blink;
        Boss.chargeGlows = [Glow];
        Boss.beatingHearts = [fade];
        Boss.eggBomb = egg;
        Boss.eggSpawnPoint = eggSpawn;
        Boss.beakPoint = body;
        Boss.lightning = bolt;
        Boss.beamPrefab = beam;
        Boss.internalKillZone = internalKill;
        Boss.sonicKillZone = sonicKill;
        Boss.startBarrier = barrier;
        // Looked up by name because the point's entity was not kept when it was created above.
        Boss.startPoint = arena.FindChild("Start");
        Boss.sonicStartPoint = Point(world, arena, "Sonic", 20, 8);
        Boss.deathPoint = Point(world, arena, "Death", 10, 10);
        Boss.eggPoint = Point(world, arena, "EggPoint", 4, 8);
        Boss.beamPoint = Point(world, arena, "BeamPoint", 15, 8);
        // Heart and boss refer to one another, so this half of the link has to wait until the boss
        // exists.
        Heart.boss = Boss;
        // The moment at which the rig comes alive. References added after this line would come too
        // late for anything that reads them on activation.
        arena.SetActive(true);

        boss.Watch(Body, "body");
        Flag(boss, "boom", () => Boss.sonicKillBoomInProgress);
        Flag(boss, "eggs", () => Boss.eggAttackInProgress);
        Flag(boss, "beam", () => Boss.beamAttackInProgress);
        Flag(boss, "carry", () => Boss.getRidOfPlayerInProgress);
        Flag(boss, "damageable", () => Boss.canBeDamaged);
        // Reads the zone's own switch instead of a flag on the boss, so the timeline shows when
        // the zone can really touch the player.
        Flag(boss, "inner kill", () => internalKill.ActiveSelf);
        boss.WatchSaves();
    }

    public Vevavozav Boss { get; }

    public PropertyClipPlayer Body { get; }

    public Entity Front { get; }

    public Entity Back { get; }

    public Entity Roof { get; }

    public Entity Floor { get; }

    public VevavozavHeart Heart { get; }

    public ColorFader Glow { get; }

    /// <summary>The live eggs, the template left out.</summary>
    public int Eggs(World world)
    {
        // The template is inactive, and the count relies on the search passing over inactive
        // entities.
        var eggs = new List<VevavozavEgg>();
        world.FindAllOfType(eggs);
        return eggs.Count;
    }

    /// <summary>Puts the boss so that its body is <paramref name="dx"/> right of and <paramref name="dy"/> above the player.</summary>
    public void Hover(Player player, float dx, float dy) =>
        Boss.Entity.Position = player.Entity.Position + new Vector3(dx, dy, 0f);

    /// <summary>
    /// Sets a world position, so the coordinates given by the constructor are those of the arena,
    /// not offsets from the boss.
    /// </summary>
    private static Entity Point(World world, Entity arena, string name, float x, float y)
    {
        var point = world.CreateEntity(name, arena);
        point.Position = new Vector3(x, y, 0f);
        return point;
    }

    /// <summary>
    /// Sets a position relative to the body, unlike Point, so the chest parts travel with the boss
    /// when it flies.
    /// </summary>
    private static Entity Part(World world, Entity body, string name, Vector3 at, Vector2 size)
    {
        var part = world.CreateEntity(name, body);
        part.LocalPosition = at;
        part.Add<BoxShape>().size = size;
        return part;
    }

    /// <summary>
    /// Writes a line to the timeline only when the flag changes. The values false, true, true,
    /// false for "beam" give "beam on" at the second reading and "beam off" at the fourth; null
    /// stands for nothing to record. The last value lives in the closure, so flags do not disturb
    /// one another, and as it starts false, a flag that is already true at the first reading is
    /// reported as on.
    /// </summary>
    private static void Flag(BossWorld boss, string name, System.Func<bool> flag)
    {
        var last = false;
        boss.Probe(() =>
        {
            var now = flag();
            if (now == last)
            {
                return null;
            }

            last = now;
            return name + (now ? " on" : " off");
        });
    }
}
