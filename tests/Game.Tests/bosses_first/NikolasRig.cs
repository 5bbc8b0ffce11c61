/*
 * Assembles the gun-fight boss and everything he refers to in one constructor, so a test can start
 * from a complete fight. The arena is inactive until all references are set, then it is woken and
 * probes are added that turn changes of clip, shot list, chase and spawners into timeline lines.
 * Shots come from the animation: the second half of an attack clip carries an event, and the link
 * component beside the sprite player holds the boss it is meant for. Tests steer the fight with
 * Seed and Hit, and may borrow the static Clip and Shot builders.
 */
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.BossesFirst;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Game.Tests.Players;
using Brassholm.Magnetism;
using Brassholm.Players;

namespace Brassholm.Game.Tests.BossesFirst;

/// <summary>
/// A gun-fight arena: the boss at the origin facing right with synthetic sprite clips (attack clips of 0.5 s that fire
/// one shot of their colour at 0.25 s), a chase template holding a companion, two start triggers far left, two
/// gates, two spawners and stage-two kill fields of two pairs. Clip plays of the boss, shots, spawner calls and saves
/// are on the world's timeline.
/// </summary>
internal sealed class NikolasRig
{
    /// <summary>
    /// Clip lengths in seconds, public so that tests can work out expected times from the same
    /// numbers.
    /// </summary>
    public const double Attack = 0.5, Turn = 0.8, Short = 0.5;

    /// <summary>
    /// The shot falls at half the attack length, so passing 1.0 moves it from 0.25 s to 0.5 s.
    /// </summary>
    public NikolasRig(BossWorld boss, double attackLength = Attack)
    {
        var world = boss.World;
        Arena = world.CreateEntity("Foundry");
        Arena.SetActive(false);

        var bossEntity = world.CreateEntity("Nikolas", Arena);
        bossEntity.Add<BoxShape>().size = new Vector2(1f, 2f);
        bossEntity.Add<AudioSourcePool>();
        var figure = world.CreateEntity("Figure", bossEntity);
        figure.Add<SpriteDrawable>();
        Sprite = figure.Add<SpritePlayer>();
        // No clip plays by itself, so what the timeline shows of the boss comes from his own code.
        Sprite.PlayDefaultOnStart = false;
        foreach (var (name, length) in new[] { ("idle", 1.0), ("stop", Short), ("GunPickUp", 1.0), ("GunGrab", 1.0), (TurnClip, Turn), ("idleGun", 1.0), ("damaged", Short), ("GunDrop", Short), ("Electrocuted", Short), ("Hit", Short) })
        {
            Sprite.AddClip(Clip(name, length));
        }

        foreach (var colour in new[] { "Red", "Blue" })
        {
            foreach (var letter in new[] { "A", "B", "C" })
            {
                // Yields six clips, GunAttackRed_A to GunAttackBlue_C; the three of one colour
                // share an event name, FireShotRed or FireShotBlue.
                Sprite.AddClip(Clip("GunAttack" + colour + "_" + letter, attackLength, "FireShot" + colour));
            }
        }

        var link = figure.Add<NicoAnimEventLink>();
        var spawn = world.CreateEntity("Muzzle", bossEntity);
        // Half a unit out puts the muzzle on the right edge of the boss's box, which is one unit
        // wide.
        spawn.LocalPosition = new Vector3(0.5f, 0.5f, 0f);

        Nikolas = bossEntity.Add<Nikolas>();
        link.nico = Nikolas;
        Nikolas.spriteAnim = Sprite;
        Nikolas.spriteRenderer = figure.Get<SpriteDrawable>();
        Nikolas.ballLightningSpawn = spawn;
        // The names matter: the shot probe below tells the colour by looking for "Red" in the name
        // of the newest shot.
        Nikolas.ballLightning = Shot(world, "RedShot");
        Nikolas.ballLightningBlue = Shot(world, "BlueShot");
        Nikolas.killField = world.CreateEntity("KillField", bossEntity).Add<BoxShape>();
        Nikolas.killField.trigger = true;
        Nikolas.chaseEnder = world.CreateEntity("ChaseEnder", Arena);
        Nikolas.chaseModeInitialSpawn = world.CreateEntity("FirstChase", Arena);
        // The first chase starts 30 units to the right of the boss and the second 30 units to the
        // left.
        Nikolas.chaseModeInitialSpawn.Position = new Vector3(30f, 0f, 0f);
        Nikolas.chaseModeSpawnPoint = world.CreateEntity("SecondChase", Arena);
        Nikolas.chaseModeSpawnPoint.Position = new Vector3(-30f, 0f, 0f);
        Nikolas.chaseModeTemplate = ChaseTemplate(world);

        var start = world.CreateEntity("StartFigure", Arena);
        start.Position = new Vector3(2f, 0f, 0f);
        start.Add<SpriteDrawable>();
        Start = start.Add<SpritePlayer>();
        Start.PlayDefaultOnStart = false;
        Start.AddClip(Clip("idle_JuryRigging", 1));
        Start.AddClip(Clip("idle_JuryRigging_Tween", 1));
        Nikolas.zuvaStartAnimator = Start;

        for (var i = 0; i < 2; i++)
        {
            var gate = world.CreateEntity("Gate" + i, Arena);
            var gates = gate.Add<ZuvaProtectiveGate>();
            gates.topGate = BossWorld.Clips(world.CreateEntity("Top", gate), BossWorld.Clip("ProtGateTopDown", 0.5), BossWorld.Clip("ProtGateTopUp", 0.5), BossWorld.Clip("ProtGateTopReset", 0.1));
            gates.botGate = BossWorld.Clips(world.CreateEntity("Bot", gate), BossWorld.Clip("ProtGateBotDown", 0.5), BossWorld.Clip("ProtGateBotUp", 0.5), BossWorld.Clip("ProtGateBotReset", 0.1));
            Nikolas.protGates.Add(gates);
            // Only the top half of a gate is on the timeline; the bottom half has matching clips
            // but is not watched.
            boss.Watch(gates.topGate, "gate" + i);

            var spawner = world.CreateEntity("Spawner" + i, Arena).Add<Spawner>();
            Nikolas.spawners.Add(spawner);
            // The probe runs after the loop has ended, and a for variable is shared by all
            // closures. Without this copy both probes would report "spawner2".
            var index = i;
            var stopped = spawner.stopped;
            boss.Probe(() =>
            {
                if (spawner.stopped == stopped)
                {
                    return null;
                }

                stopped = spawner.stopped;
                return "spawner" + index + (stopped ? " stop" : " start");
            });
        }

        var fields = world.CreateEntity("StageTwo", Arena);
        fields.Add<AudioSourcePool>();
        Nikolas.stage_two = fields.Add<NicoStageTwo>();
        for (var i = 0; i < 2; i++)
        {
            Nikolas.stage_two.killFieldsLeft.Add(world.CreateEntity("Left" + i, fields));
            Nikolas.stage_two.killFieldsRight.Add(world.CreateEntity("Right" + i, fields));
        }

        for (var i = 0; i < 2; i++)
        {
            var trigger = world.CreateEntity("Start" + i, Arena);
            // The triggers stand at x = -20 and x = -24 and are 2 wide, so a gap of 2 units lies
            // between them and they can be entered separately.
            trigger.Position = new Vector3(-20f - (4f * i), 0f, 0f);
            var shape = trigger.Add<BoxShape>();
            shape.size = new Vector2(2f, 4f);
            shape.trigger = true;
            Triggers.Add(trigger.Add<NicoStartTrigger>());
            Triggers[i].nico = Nikolas;
        }

        // Linked after the loop, since each trigger needs the other to exist.
        Triggers[0].otherTrigger = Triggers[1];
        Triggers[1].otherTrigger = Triggers[0];
        // The last step of the wiring; probes come after it, so they start from a world that is
        // awake.
        Arena.SetActive(true);

        string? playing = null;
        SpritePlayback? last = null;
        boss.Probe(() =>
        {
            // Compares the playback object and not the clip's name, so a fresh playback of the
            // same clip gets its own line. The Exists check covers a boss whose sprite has been
            // destroyed.
            if (!Sprite.Exists() || ReferenceEquals(Sprite.State, last))
            {
                return null;
            }

            last = Sprite.State;
            playing = last?.Clip.Name;
            return playing is null ? null : "boss " + playing;
        });
        var shots = 0;
        boss.Probe(() =>
        {
            // A shrinking list is noted without a line, so that going from 2 shots to 1 and back
            // to 2 logs the new shot. Two shots added between probes give one line, for the later
            // one.
            if (Nikolas.shots.Count <= shots)
            {
                shots = Nikolas.shots.Count;
                return null;
            }

            shots = Nikolas.shots.Count;
            return "shot " + (Nikolas.shots[^1].Entity.Name.Contains("Red", System.StringComparison.Ordinal) ? "red" : "blue");
        });
        Entity? chase = null;
        boss.Probe(() =>
        {
            // Logs both ends of a chase; one chase replaced directly by another would show as a
            // second "chase".
            if (ReferenceEquals(Nikolas.activeChaseMode, chase))
            {
                return null;
            }

            chase = Nikolas.activeChaseMode;
            return chase is null ? "chase end" : "chase";
        });
        boss.WatchSaves();
    }

    public const string TurnClip = "GunTurn";

    public Entity Arena { get; }

    public Nikolas Nikolas { get; }

    public SpritePlayer Sprite { get; }

    public SpritePlayer Start { get; }

    public List<NicoStartTrigger> Triggers { get; } = [];

    /// <summary>A shot touches the boss.</summary>
    public void Hit()
    {
        var shot = Shot(Nikolas.World, "Stray");
        // The contact is handed straight to the boss instead of waiting for the physics to find
        // it, so the hit lands at the moment of the call. The shot itself stays inactive and is
        // removed at once.
        Nikolas.Contact(PlayerFixture.Report(shot.Entity, new Vector2(-1f, 0f), Vector2.Zero));
        shot.Entity.Destroy();
    }

    /// <summary>Seeds the shared source and the boss's own.</summary>
    public void Seed(ulong shared, ulong own)
    {
        // Two random sources feed the fight, so a run can be repeated only when both are set. The
        // shared one is reseeded in place, the boss's own is replaced.
        Nikolas.World.Random.Reseed(shared);
        Nikolas.rand = new RandomSource(own);
    }

    /// <summary>
    /// Without an event the clip is one frame of the full length. With one it is two equal frames
    /// and the event sits on the second, so a clip of 0.5 s raises it at 0.25 s.
    /// </summary>
    public static SpriteClip Clip(string name, double length, string? fire = null) =>
        fire is null
            ? new SpriteClip(name, null, [new SpriteClipFrame(0, length)], SpriteWrap.Once)
            : new SpriteClip(name, null, [new SpriteClipFrame(0, length / 2), new SpriteClipFrame(0, length / 2, [new AnimationEvent(fire)])], SpriteWrap.Once);

    /// <summary>An inactive shot template that does not fall.</summary>
    public static TrollBullet Shot(World world, string name)
    {
        var entity = world.CreateEntity(name);
        entity.SetActive(false);
        var body = entity.Add<PhysicsBody>();
        body.UseGravity = false;
        body.Mass = 0.1f;
        entity.Add<BoxShape>().size = new Vector2(0.5f, 0.5f);
        return entity.Add<TrollBullet>();
    }

    /// <summary>
    /// Builds the inactive pattern for a chase: an empty parent with the companion below it, whose
    /// body, sprite and grab hand are separate entities or components that its scripts work on.
    /// </summary>
    private static Entity ChaseTemplate(World world)
    {
        var chase = world.CreateEntity("Chase");
        chase.SetActive(false);
        var beast = world.CreateEntity("Vereroz", chase);
        var body = beast.Add<PhysicsBody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        beast.Add<BoxShape>().size = new Vector2(0.6f, 1.4f);
        beast.Add<ContactAwareBody>();
        beast.Add<AudioSourcePool>();
        var look = world.CreateEntity("Sprite", beast);
        look.Add<SpriteDrawable>();
        var clips = look.Add<SpritePlayer>();
        clips.PlayDefaultOnStart = false;
        // Reflection gives every animation in the set a clip of 0.2 s, so one added later is
        // covered as well. It relies on each public field there being static and holding a
        // Predator.Animation; another kind of field would make the read or the cast fail.
        foreach (var field in typeof(Predator.Animations).GetFields())
        {
            clips.AddClip(Clip(((Predator.Animation)field.GetValue(null)!).name, 0.2));
        }

        // The lever animation belongs to the companion's own set, which the loop does not visit,
        // so it is added by hand.
        clips.AddClip(Clip(Vereroz.VererozAnimations.pull_lever.name, 0.5));
        look.Add<PredatorAnimationHandler>();
        var hand = world.CreateEntity("GrabHand", beast);
        var handShape = hand.Add<BoxShape>();
        handShape.size = new Vector2(0.2f, 0.2f);
        // As a trigger the hand reports overlaps without pushing what it touches.
        handShape.trigger = true;
        hand.Add<PredatorGrabHand>();
        beast.Add<Vereroz>();
        return chase;
    }
}
