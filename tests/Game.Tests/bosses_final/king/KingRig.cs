/*
 * Builds the King that KingTests drives, with short clips of known length so that tests can reckon
 * times exactly. Build makes the child entities and sprite players first, then adds the King,
 * wires every reference, switches the children and the king on, and resets the fight. Each clip
 * reports its own start through a ClipLog event, which is what lets a test count clips by name and
 * ask when one first played. Clip lengths here and the times in the tests belong together: change
 * one and the other must follow.
 */
using System.Collections.Generic;
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;

namespace Brassholm.Game.Tests.BossesFinal;

/// <summary>A King in a small arena: his clips (with their "-Elec" twins) of chosen lengths, his points, detectors and zones.</summary>
internal static class KingRig
{
    /// <summary>
    /// Length in seconds of the sparkle clip; the arrival test divides it, giving 0.6 / 3 = 0.2 s
    /// or 0.6 / 4 = 0.15 s.
    /// </summary>
    public const double Sparkle = 0.6;

    private static readonly SpriteSheet Sheet = NewSheet();

    /// <summary>Main-look clips and their lengths; the sword clip spawns its wave halfway.</summary>
    public static readonly (string Name, double Length, string? Event)[] Clips =
    [
        (King.BlankClip, 0.1, null), (King.CrownRotatingClip, 1, null), (King.TeleportOutClip, 0.3, null), (King.TeleportInClip, 0.4, null),
        (King.DeflectStartClip, 0.2, null), (King.DeflectEndClip, 0.3, null), (King.KingHurtClip, 0.5, null), (King.DeathClip, 1, null),
        (King.IdleClip, 1, null), (King.SwordAttackClip, 0.8, nameof(KingAnimationLink.EnergyAttackSpawn)), (King.RunAttackStartClip, 0.3, null),
        (King.RunAttackClip, 1, null), ("KingRunAttackStuckLevel1", 0.5, null), ("KingRunAttackStuckLevel2", 0.5, null),
        ("KingRunAttackStuckLevel3", 0.5, null), (King.BonfireStartClip, 0.5, null), (King.BonfireLoopClip, 1, null),
        (King.BubbleStartClip, 0.4, null), (King.BubbleLoopClip, 1, null), (King.BubbleTweenSwordClip, 0.4, null),
        (King.BubbleSwordStrikeClip, 0.4, null), (King.BubbleSwordTweenBubbleClip, 0.4, null),
    ];

    /// <summary>
    /// Returns a king who is active and already reset, with two lives and in State.Reset, so a test
    /// must set its own lives or state after this call.
    /// </summary>
    public static King Build(KingArena a, Vector3 at = default)
    {
        var e = a.Object("King", at);
        var look = a.Object("Look", at, e);
        var elec = a.Object("Elec", at, e);
        var main = Sprites(a, look, "");
        Sprites(a, elec, King.ElecSuffix);
        var effect = a.Object("Sparkle", at, e);
        var sparkle = a.Sprites(effect, (King.SparkleClip, Sparkle));
        var blastObject = a.Object("Blast", at, e);
        var blast = a.Sprites(blastObject, ("Blast", 0.2), (King.ImpactDeflectEndClip, 0.2));
        blast.DefaultClip = "Blast";
        var king = e.Add<King>();
        look.Add<KingAnimationLink>().king = king;
        (king.sprite, king.elecSprite, king.teleportEffect, king.impactBlast) = (main, elec.Get<SpritePlayer>(), sparkle, blast);
        // The body is the only solid zone; the others are triggers.
        king.mainCol = Zone(a, e, "Body", trigger: false);
        king.killZone = Zone(a, e, "KillZone");
        king.swordKillZone = Zone(a, e, "Sword");
        king.runningKillZone = Zone(a, e, "Running");
        // He starts out facing left, so the front detector lies at negative X and the back one at
        // positive X.
        king.forwardDetector = ArenaElementTests.Detector(a, new Vector3(-0.4f, 0, 0), back: false, parent: e);
        king.backDetector = ArenaElementTests.Detector(a, new Vector3(0.6f, 0, 0), back: true, parent: e);
        king.forwardDetector.king = king.backDetector.king = king;
        king.staffOriginPoint = a.Object("StaffOrigin", at, e);
        king.crownDeadCollider = a.Object("FallenCrown");
        king.kingRunningBlinkBlocker = a.Object("BlinkBlocker");
        (king.thronePointLeft, king.thronePointRight) = (Point(a, -2, 3), Point(a, 2, 3));
        (king.energySwordPointLeft, king.energySwordPointRight) = (Point(a, -8, 0), Point(a, 8, 0));
        (king.teleChargeLeftEndPoint, king.teleChargeRightEndPoint) = (Point(a, -10, 0), Point(a, 10, 0));
        (king.bubblePoint1, king.bubblePoint2) = (Point(a, 6, 0), Point(a, -6, 0));
        (king.energyAttackLeftStop, king.energyAttackRightStop) = (Point(a, -12, 0), Point(a, 12, 0));
        king.bonfirePoint = Point(a, 0, 0);
        king.crownMoveSpeed = 40;
        // Entities from the arena start inactive. The children are switched on before the king,
        // and he comes last, once all his references are set. The fallen crown and the blink
        // blocker are left off.
        foreach (var part in new[] { look, elec, effect, blastObject, king.staffOriginPoint })
        {
            part.SetActive(true);
        }

        e.SetActive(true);
        king.ResetFight();
        return king;
    }

    private static SpritePlayer Sprites(KingArena a, Entity e, string suffix)
    {
        var player = e.Add<SpritePlayer>();
        // Nothing plays by itself, so the log holds only clips that were asked for.
        player.PlayDefaultOnStart = false;
        foreach (var (name, length, ev) in Clips)
        {
            // Two halves per clip: the first logs the clip's name at its start, the second carries
            // the clip's own event, if any. The sword clip of 0.8 s thus spawns its wave at 0.4 s.
            // The "-Elec" twin gets no such event, or one attack could spawn two waves.
            var frames = new List<SpriteClipFrame>
            {
                new(0, length / 2, [new AnimationEvent(nameof(ClipLog.Played), name + suffix)]),
                new(0, length / 2, ev is null || suffix.Length > 0 ? null : [new AnimationEvent(ev)]),
            };
            player.AddClip(new SpriteClip(name + suffix, Sheet, frames, SpriteWrap.Once));
        }

        AddHoldClip(player, suffix);
        a.LogClips(e);
        return player;
    }

    /// <summary>The ten-frame held deflection pose.</summary>
    public static void AddHoldClip(SpritePlayer player, string suffix)
    {
        // Ten frames match the results 0 to 9 of King.DeflectFrame. They carry no events, so this
        // clip never shows up in the log.
        var hold = new List<SpriteClipFrame>();
        for (var i = 0; i < 10; i++)
        {
            hold.Add(new SpriteClipFrame(0, 0.1));
        }

        player.AddClip(new SpriteClip(King.DeflectHoldPushClip + suffix, Sheet, hold, SpriteWrap.Once));
    }

    private static Collider Zone(KingArena a, Entity king, string name, bool trigger = true)
    {
        var e = a.Object(name, king.Position, king);
        e.Layer = 11;
        e.Add<BoxShape>().trigger = trigger;
        e.SetActive(true);
        return e.Get<BoxShape>()!;
    }

    private static Entity Point(KingArena a, float x, float y)
    {
        // Points have no parent, so they stay put while the king moves.
        var e = a.World.CreateEntity("Point");
        e.Position = new Vector3(x, y, 0);
        return e;
    }

    private static SpriteSheet NewSheet()
    {
        var sheet = new SpriteSheet("Sprites/None");
        // A single one-pixel frame is enough, as every clip frame uses index 0.
        sheet.Add(new SheetFrame("f", 0, 0, 1, 1, 1, 1, Vector2.Zero, Vector2.Zero));
        return sheet;
    }
}
