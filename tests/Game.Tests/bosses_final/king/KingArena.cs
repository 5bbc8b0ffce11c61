using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Brassholm.Game.Tests.Players;
using Brassholm.Players;

namespace Brassholm.Game.Tests.BossesFinal;

/// <summary>
/// A small King arena: a headless world of 0.02 s frames and steps, clips made in code with chosen lengths (each
/// logs its plays through a <see cref="ClipLog"/>), and a fight manager whose elements the test lists.
/// </summary>
internal sealed class KingArena : IDisposable
{
    public const long Step = 20_000_000;

    private static readonly SpriteSheet Sheet = NewSheet();

    public KingArena(bool repositoryContent = true)
    {
        Test = new TestWorld(frameLength: Step, fixedStep: Step, repositoryContent: repositoryContent);
        World = Test.World;
    }

    public TestWorld Test { get; }

    public World World { get; }

    /// <summary>Every logged event: "time name".</summary>
    public List<string> Log { get; } = [];

    public double Now => World.Clock.GameTime;

    public void Dispose() => Test.Dispose();

    /// <summary>An inactive object; the test adds parts and wakes it.</summary>
    public Entity Object(string name, Vector3 at = default, Entity? parent = null)
    {
        var e = World.CreateEntity(name, parent);
        e.SetActive(false);
        e.Position = at;
        return e;
    }

    /// <summary>A manager with a 2 × 2 trigger at <paramref name="at"/> over the given elements, awake.</summary>
    public KingBossFightManager Manager(Vector3 at, params KingBossElement[] elements)
    {
        var e = Object("Manager", at);
        e.Layer = 11;
        e.Add<BoxShape>().trigger = true;
        e.Get<BoxShape>()!.size = new Vector2(2, 2);
        var manager = e.Add<KingBossFightManager>();
        manager.bossFightElements = elements;
        e.SetActive(true);
        return manager;
    }

    /// <summary>A recording element, awake.</summary>
    public FightRecorder Recorder(string name)
    {
        var e = Object(name);
        var r = e.Add<FightRecorder>();
        r.log = Log;
        e.SetActive(true);
        return r;
    }

    /// <summary>A weightless player of the fixture's parts at <paramref name="at"/>.</summary>
    public Player Player(Vector3 at) => PlayerFixture.Player(World, at);

    /// <summary>A weightless kinematic body that is not the player.</summary>
    public Entity Body(Vector3 at)
    {
        var e = World.CreateEntity("Stranger");
        e.Position = at;
        var body = e.Add<PhysicsBody>();
        body.UseGravity = false;
        e.Add<BoxShape>();
        return e;
    }

    /// <summary>A sprite player on <paramref name="e"/> with one-frame clips of the given names and lengths.</summary>
    public SpritePlayer Sprites(Entity e, params (string Name, double Length)[] clips)
    {
        var player = e.Add<SpritePlayer>();
        player.PlayDefaultOnStart = false;
        foreach (var (name, length) in clips)
        {
            player.AddClip(new SpriteClip(name, Sheet, [new SpriteClipFrame(0, length, [new AnimationEvent(nameof(ClipLog.Played), name)])], SpriteWrap.Once));
        }

        LogClips(e);
        return player;
    }

    /// <summary>A clip player on <paramref name="e"/> with clips of the given names and lengths, each with its extra events.</summary>
    public PropertyClipPlayer Clips(Entity e, params (string Name, double Length, TimedEvent[] Events)[] clips)
    {
        var player = e.Add<PropertyClipPlayer>();
        player.PlayDefaultOnStart = false;
        foreach (var (name, length, events) in clips)
        {
            var all = new List<TimedEvent> { new(0, nameof(ClipLog.Played), name) };
            all.AddRange(events);
            player.AddClip(new PropertyClip(name, [], all, ClipWrap.Once, length));
        }

        LogClips(e);
        return player;
    }

    /// <summary>Runs frames until <paramref name="time"/> s of game time.</summary>
    public void RunUntil(double time) => World.RunFramesUntil(time);

    /// <summary>The logged entries naming <paramref name="what"/>, with their times.</summary>
    public List<string> Entries(string what) => Log.FindAll(s => s.EndsWith(" " + what, StringComparison.Ordinal));

    public int Count(string what) => Entries(what).Count;

    /// <summary>The game time of the first entry naming <paramref name="what"/>.</summary>
    public double FirstTime(string what) =>
        double.Parse(Entries(what)[0].Split(' ')[0], CultureInfo.InvariantCulture);

    public void Record(string what) => Log.Add(Now.ToString("0.00", CultureInfo.InvariantCulture) + " " + what);

    public void LogClips(Entity e)
    {
        if (e.Get<ClipLog>() is null)
        {
            var log = e.Add<ClipLog>();
            log.arena = this;
        }
    }

    private static SpriteSheet NewSheet()
    {
        var sheet = new SpriteSheet("Sprites/None");
        sheet.Add(new SheetFrame("f", 0, 0, 1, 1, 1, 1, Vector2.Zero, Vector2.Zero));
        return sheet;
    }
}

/// <summary>Logs each clip play of its object, by the clips' first events.</summary>
public sealed class ClipLog : Behavior
{
    [NotSerialized]
    internal KingArena? arena;

    public void Played(string clip) => arena?.Record(clip);
}

/// <summary>A fight element that logs every hook it receives.</summary>
public sealed class FightRecorder : KingBossElement
{
    [NotSerialized]
    public List<string>? log;

    public override void ResetFight() => Add(nameof(ResetFight));

    public override void StartFight() => Add(nameof(StartFight));

    public override void StartStageOne() => Add(nameof(StartStageOne));

    public override void StartStageTwo() => Add(nameof(StartStageTwo));

    public override void StartStageThree() => Add(nameof(StartStageThree));

    public override void CrownDead() => Add(nameof(CrownDead));

    public override void KingDead() => Add(nameof(KingDead));

    public override void ChargeAttackStart() => Add(nameof(ChargeAttackStart));

    public override void ChargeAttackFinnish() => Add(nameof(ChargeAttackFinnish));

    public override void LargeEnergyAttackStart() => Add(nameof(LargeEnergyAttackStart));

    public override void SpinnersOn() => Add(nameof(SpinnersOn));

    public override void SpinnersDoubleSpeed() => Add(nameof(SpinnersDoubleSpeed));

    public override void SpinnersOff() => Add(nameof(SpinnersOff));

    public override void KingEscalateLeft1() => Add(nameof(KingEscalateLeft1));

    public override void KingEscalateLeft2() => Add(nameof(KingEscalateLeft2));

    public override void KingEscalateRight1() => Add(nameof(KingEscalateRight1));

    public override void KingEscalateRight2() => Add(nameof(KingEscalateRight2));

    public override void KingEscalationReset() => Add(nameof(KingEscalationReset));

    public override void CrownPickedUp() => Add(nameof(CrownPickedUp));

    private void Add(string hook) => log?.Add(Entity.Name + " " + hook);
}
