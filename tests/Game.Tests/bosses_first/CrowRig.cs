using System.Numerics;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.BossesFirst;

/// <summary>
/// A crow at (0, 5) facing right with clips of round lengths and their events, its rear zone a unit left of it, a
/// body, wind sets, particles, one debris template and a falling piece; a glove hand at the rear that punches while
/// its collider is on; the crow's clip plays and its breath are on the world's timeline.
/// </summary>
internal sealed class CrowRig
{
    public CrowRig(BossWorld boss)
    {
        var world = boss.World;
        var arena = world.CreateEntity("Aviary");
        arena.SetActive(false);
        Home = world.CreateEntity("Home", arena);
        Home.Position = new Vector3(0f, 5f, 0f);

        var lamp = world.CreateEntity("LampPost", arena);
        lamp.SetActive(false);
        lamp.Add<PhysicsBody>();
        lamp.Add<BoxShape>();
        var falling = world.CreateEntity("FallingDebris", arena);
        falling.SetActive(false);

        var crow = world.CreateEntity("Crow", arena);
        crow.Position = Home.Position;
        Clips = BossWorld.Clips(
            crow,
            BossWorld.Clip("BirdStart2", 2),
            BossWorld.Clip("birdIdle1", 1),
            BossWorld.Clip("birdMoveLeft1", 2),
            BossWorld.Clip("birdMoveRight1", 2),
            BossWorld.Clip("birdBlowLeft1", 2, ClipWrap.Once, new TimedEvent(0.5, "blowToTheLeftStart"), new TimedEvent(1.5, "blowToTheLeftStop")),
            BossWorld.Clip("birdBlowRight1", 2, ClipWrap.Once, new TimedEvent(0.5, "blowToTheRightStart"), new TimedEvent(1.5, "blowToTheRightStop")),
            BossWorld.Clip("birdFetchDebris1", 1, ClipWrap.Once, new TimedEvent(0.5, "SpawnAndAttachRandomDebris")),
            BossWorld.Clip("birdDebrisRainDown", 2, ClipWrap.Once, new TimedEvent(0.5, "SpawnDebrisPiece"), new TimedEvent(1, "DestroyLampPost")),
            BossWorld.Clip("birdDie1", 3, ClipWrap.Once, new TimedEvent(3, "RemoveBird")));
        var behind = world.CreateEntity("Behind", crow);
        behind.LocalPosition = new Vector3(-1f, 0f, 0f);
        behind.Add<BoxShape>().trigger = true;
        Behind = behind.Add<CrowBehind>();
        var body = world.CreateEntity("Body", crow);
        BossWorld.Clips(body, BossWorld.Clip("takeoff", 1), BossWorld.Clip("idle", 1, ClipWrap.Loop), BossWorld.Clip("flyleft", 1, ClipWrap.Loop), BossWorld.Clip("blowwind", 1), BossWorld.Clip("dropstuff", 1));
        var animate = body.Add<CrowAnimate>();
        Crow = crow.Add<Crow>();
        animate.bird = Crow;
        Crow.mainCrowAnimate = animate;
        Crow._crowBehind = Behind;
        Crow.pointOfOrigin = Home;
        Crow.windLeft = world.CreateEntity("WindLeft", arena).Add<WindFieldCommander>();
        Crow.windRight = world.CreateEntity("WindRight", arena).Add<WindFieldCommander>();
        Crow.windMiddle = world.CreateEntity("WindMiddle", arena).Add<WindFieldCommander>();
        Crow.blowLeftParticle = Particles(world, "Breath", crow);
        Crow.wingBeatParticle = Particles(world, "WingDust", crow);
        Crow.onHitParticle = Particles(world, "Sparks", crow);
        Crow.debrisArray = [lamp];
        Crow.FallingDebrisPrefab = falling;

        // A child of the rear zone, so that it stays behind the crow however it turns.
        var hand = world.CreateEntity("Hand", behind);
        HandShape = hand.Add<BoxShape>();
        HandShape.size = new Vector2(0.5f, 0.5f);
        hand.Add<ChargeHand>();
        arena.SetActive(true);
        HandShape.Enabled = false;

        boss.Watch(Clips, "crow");
        var breathing = false;
        boss.Probe(() =>
        {
            if (!Crow.blowLeftParticle.Exists() || Crow.blowLeftParticle!.IsEmitting == breathing)
            {
                return null;
            }

            breathing = !breathing;
            return breathing ? "breath on" : "breath off";
        });
    }

    public Crow Crow { get; }

    public PropertyClipPlayer Clips { get; }

    public CrowBehind Behind { get; }

    public Entity Home { get; }

    public BoxShape HandShape { get; }

    /// <summary>True when the crow faces right: its rear zone lies at or left of it.</summary>
    public bool FacesRight => Behind.Entity.Position.X <= Crow.Entity.Position.X;

    /// <summary>
    /// A seed whose draws, in the order the crow makes them, give the listed values: each entry is the exclusive bound of
    /// a draw from 1 and the value it must give, or 0 for any.
    /// </summary>
    public static ulong SeedFor(params (int Bound, int Value)[] draws)
    {
        for (ulong seed = 0; seed < 100_000; seed++)
        {
            var random = new RandomSource(seed);
            var fits = true;
            foreach (var (bound, value) in draws)
            {
                var drawn = random.Range(1, bound);
                fits &= value == 0 || drawn == value;
            }

            if (fits)
            {
                return seed;
            }
        }

        Assert.Fail("No seed gives those draws");
        return 0;
    }

    /// <summary>The glove hand touches the rear for a few steps.</summary>
    public void Punch(BossWorld boss)
    {
        HandShape.Enabled = true;
        boss.Run(0.1);
        HandShape.Enabled = false;
        boss.RunFrame();
    }

    private static ParticleSpawner Particles(World world, string name, Entity parent)
    {
        var particles = world.CreateEntity(name, parent).Add<ParticleSpawner>();
        particles.PlayOnStart = false;
        return particles;
    }
}
