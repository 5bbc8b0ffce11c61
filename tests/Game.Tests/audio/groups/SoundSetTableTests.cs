/*
 * Compares the group fields of the sound set classes, read by reflection, with a written table of
 * kinds and names. SetType turns a row's class name into a type and Declared lists that type's own
 * fields in declaration order; the tests build on these two. One theory checks each row by itself,
 * while two facts check totals across the rows and that the rows and the classes in the assembly
 * match one to one. Adding, moving or removing a group therefore means changing its row, and
 * usually the totals as well.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Brassholm.SoundSets;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

/// <summary>
/// The group fields every set class declares, against the sets as the sound data names them: a dropped, renamed or
/// reordered group would break the scenes and the configuration asset that name it, without any other sign.
/// </summary>
public sealed class SoundSetTableTests
{
    // Kind and field name of each group, in field order.
    public static readonly TheoryData<string, string> Sets = new()
    {
        { "IronlouseSounds", "Polarized receiveCharge, Polarized maintainCharge, Polarized looseCharge, One fold, One unfold, "
            + "One turn, Many footsteps, Many impactGround" },
        { "VoltWalkerSounds", "Polarized maintainCharge, Polarized deliverCharge, One fold, One unfold, Many footsteps, "
            + "Many impactGround" },
        { "VoltWalkerTrashSounds", "One roll, Many impact" },
        { "RuvovuraEggSounds", "One open, One trigger, One explode, OneFadeAble eggMoveCycle" },
        { "PlayerSounds", "Polarized punchHitCharge, Polarized suitStartCharge, Polarized suitMaintainCharge, "
            + "Polarized suitLooseCharge, Polarized forcedStartCharge, Polarized forcedMaintainCharge, "
            + "Polarized forcedLooseCharge, Polarized staffStartCharge, Polarized staffMaintainCharge, "
            + "Polarized staffLooseCharge, TriPolarized punchUp, TriPolarized punchForward, "
            + "TriPolarized punchDown, Many blink, Many footstepsGround, Many footstepsRainy, "
            + "Many footstepsWallStone, Many footstepsWallIvy, Many handsteps, Many jumpGround, Many jumpLedge, "
            + "Many jumpWall, Many landGround, Many landWall, Many landCeiling, Many landLedgeAir, "
            + "Many landLedgeWall, One climbLedge, One suitOn, One suitOff, One woosh, One endscene_wear_crown, "
            + "One endscene_victory_fist, One endscene_teleport, One endscene_crown_toss, One teleportation" },
        { "SoldierOutlineSounds", "One running_first, One running_second, One running_third" },
        { "CogSounds", "Many small, Many medium, Many large" },
        { "MagnetFlySounds", "Many buzzing" },
        { "FlowerSounds", "Polarized idleCharge, Polarized deliverCharge" },
        { "BoxSounds", "Polarized receiveSmallCharge, Polarized receiveMediumCharge, Polarized receiveLargeCharge, "
            + "Polarized receiveLongCharge, Polarized maintainSmallCharge, Polarized maintainMediumCharge, "
            + "Polarized maintainLargeCharge, Polarized maintainLongCharge, Polarized looseSmallCharge, "
            + "Polarized looseMediumCharge, Polarized looseLargeCharge, Polarized looseLongCharge, Many radio, "
            + "Many impactPlayerSmall, Many impactPlayerMedium, Many impactPlayerLarge, Many impactPlayerLong, "
            + "Many impactGroundSmall, Many impactGroundMedium, Many impactGroundLarge, Many impactGroundLong" },
        { "FernusSounds", "OneFadeAble fire, OneFadeAble beam, OneFadeAble quake, OneFadeAble closefurnance, "
            + "OneFadeAble openfurnance, OneFadeAble closeleftdoor, OneFadeAble openleftdoor, "
            + "OneFadeAble closerightdoor, OneFadeAble openrightdoor, OneFadeAble roar, OneFadeAble sleep, "
            + "OneFadeAble chew, OneFadeAble end, OneFadeAble headbang, OneFadeAble ovenFlame, OneFadeAble hot, "
            + "OneFadeAble movement, ManyFadeAble mouthExplode" },
        { "RuvovuraSounds", "OneFadeAble beamSound, OneFadeAble lightningSound, OneFadeAble hitGroundSound, "
            + "OneFadeAble eggLaySound, OneFadeAble flyDownSound, OneFadeAble heartHitSound, "
            + "OneFadeAble heartChargeSound, OneFadeAble peckCageSound, OneFadeAble clawSound, "
            + "OneFadeAble painAfterLightningSound, OneFadeAble startScreamSound, OneFadeAble startClankSound, "
            + "OneFadeAble beamTravelSound, OneFadeAble barriersOpen, OneFadeAble finalHitGround, Many wingBeat" },
        { "VererozSounds", "Many blueBallFire, Many redBallFire, Many killfieldOn, OneFadeAble hitByBall, "
            + "OneFadeAble hitByBallElectrical, OneFadeAble killfieldOff, OneFadeAble die, OneFadeAble lightOn, "
            + "OneFadeAble pullLever, One closeShields, One openShields, One zuvaMachineClang, One electricZap, "
            + "Many hurt" },
        { "OrbSounds", "OneFadeAble WakeUp, OneFadeAble beam, OneFadeAble electricalExplosion, "
            + "OneFadeAble floorKillfieldCharge, OneFadeAble floorKillfieldOff, OneFadeAble frameRotateLoop, "
            + "OneFadeAble frameRotateStop, OneFadeAble armsMove, OneFadeAble superBeam, "
            + "OneFadeAble superBeamChargeUp, OneFadeAble eyelidsOpen, OneFadeAble eyelidsClose, "
            + "OneFadeAble irisRotate, OneFadeAble breakFloor, OneFadeAble finalSmashIntoTower, "
            + "OneFadeAble spinningAttack, OneFadeAble spinningPiecesFallOff, OneFadeAble damagePssh, "
            + "OneFadeAble smokeBottomZuvaSceneWoosh, Many eyeTwitch, Many gettingDamaged, "
            + "Many eyeShieldExplode, Many magnetTurnOn, Many orbFalllingCrash, Many eyeShieldRumble" },
        { "DebriSounds", "Many debriExplode" },
        { "KingSounds", "OneFadeAble crownBeamBlast, OneFadeAble crownBeamSwipe, OneFadeAble kingDeath, "
            + "OneFadeAble kingFireCharge, OneFadeAble kingFireMainBurst, OneFadeAble kingEnergyAttackSpawn, "
            + "OneFadeAble kingEnergyAttackLoop, OneFadeAble kingEnergyAttackDisperse, "
            + "OneFadeAble kingTeleportIn, OneFadeAble kingTeleportOut, OneFadeAble swordHitGround, "
            + "OneFadeAble runAttackLongEffect, OneFadeAble blockStaffFullSound, OneFadeAble spawnBubble, "
            + "OneFadeAble playerCaughtInBubble, OneFadeAble doorClose, OneFadeAble dying, "
            + "OneFadeAble crownLiftOff, OneFadeAble crownStopMoving, OneFadeAble crownStartMoving, "
            + "OneFadeAble crownMovingToSwipe, Many kingShout, Many hitByStaffShout, Many hitByStaffEffect, "
            + "One gold" },
        { "FlowerBoxPlatformSounds", "Many break_loose, Many impact" },
        { "ObjectFrequentSounds", "One death, One fieldSmall, One fieldLarge, One trapLaserZap, One electricArc, One lava, "
            + "One fireKill" },
        { "StatueSounds", "One StatueLight" },
        { "GateSounds", "One CourtyardGate" },
        { "CompactorSounds", "One compactor" },
        { "DoorSounds", "One open" },
        { "WheelSounds", "One wheel" },
        { "CatSounds", "One catPurr" },
        { "OrbPickupSounds", "One orbPickup" },
        { "TowerDoorSounds", "Many engineStart, Many engineRun, Many engineStop, Many liftStart, Many liftEnd, Many dropStart, "
            + "Many dropEnd" },
        { "SpringButtonSounds", "One activateButton" },
        { "KingSecuritySounds", "One floorBreak" },
        { "BreakableWallSounds", "One breakableWall" },
        { "RavenSounds", "One raven01, One raven02, One raven03, One raven04" },
        { "ZuvaOtherSounds", "One zuvaBreak, One zuvaHelp, One zuvaBackgroundMachine" },
        { "TowerBarrierSounds", "One open" },
        { "NatureSounds", "One thunder, One lightning, One thunderPitchVary, One thunderLowPassed, "
            + "One thunderLowPassedPitchVary" },
        { "TheaterSounds1", "One TheaterFX, One TheaterBackground" },
        { "TheaterSounds2", "One TheaterFX, One TheaterBackground" },
        { "TheaterSounds3", "One TheaterFX, One TheaterBackground" },
        { "RobotSounds", "Many footsteps, Many init, Many stop" },
        { "MagnetBallSounds", "Many impact" },
        { "MenuSounds", "One hoverOn, One hoverOff, One clicked, One back, One flippedIn, One flippedOut" },
        { "MapSounds", "One left, One right, One up, One down, One leftTooFar, One rightTooFar, One upTooFar, "
            + "One downTooFar" },
        { "ZuvaWalker", "Many footsteps" },
        { "IngotSounds", "Many impactGround" },
        { "DrillSounds", "Many belt, Many engine" },
        { "MachineSounds", "Many tick, One raisePlateau, One start, One _return, One end, One turnForward, One turnBackward" },
        { "OrbDoorSounds", "Many tick, Many fail_tick, One door_open, One count_start, One fail_start, One fail_end" },
        { "DebugSounds", "One test" },
        { "PredatorSounds", "Many footsteps, Many footstepsRainy, Many idle, Many jump, Many landGround, Many landWall, "
            + "Many landLedge, Many charge, Many attack, Many chaseGiveUp, Many chaseGiveUp2, Many chaseGiveUp3, "
            + "Many climbLedge, Many faint, Many death, Many startRun" },
    };

    /// <summary>
    /// Each table row runs as its own case, so a failure names the one set that differs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sets))]
    public void Set_declares_exactly_its_groups_with_their_kinds_in_order(string set, string groups)
    {
        // Each field is written back in the table's form: the type name without its SoundGroup
        // prefix, a space, then the field name, so a SoundGroupOneFadeAble called beam becomes
        // "OneFadeAble beam". The two sequences must agree in length and position, so a swap of
        // two neighbouring fields fails just as a missing one does. Rows must keep the exact ", "
        // separator, since Split cuts on nothing else.
        Assert.Equal(groups.Split(", "), Declared(SetType(set)).Select(f => f.FieldType.Name["SoundGroup".Length..] + " " + f.Name));
    }

    /// <summary>
    /// The row-by-row theory cannot notice a row that has gone missing; these totals can, because
    /// they are written apart from the table.
    /// </summary>
    [Fact]
    public void The_sets_hold_282_groups_of_six_kinds_in_fixed_numbers()
    {
        // The table supplies only the class names here; the fields come from the types themselves.
        // They are counted by the name of their field type, so a kind that no set uses has no
        // entry at all, not a zero.
        var kinds = Sets.SelectMany(row => Declared(SetType((string)row[0]))).GroupBy(f => f.FieldType.Name).ToDictionary(g => g.Key, g => g.Count());

        // 87 + 83 + 79 + 29 + 3 + 1 = 282. A new group changes this sum and one of the counts
        // below, so both have to be updated together.
        Assert.Equal(282, kinds.Values.Sum());
        // Dictionaries are compared by key and value, not by order. As an example of how a count
        // comes about, the 29 Polarized groups are 3 in IronlouseSounds, 2 in VoltWalkerSounds, 10
        // in PlayerSounds, 2 in FlowerSounds and 12 in BoxSounds. The single
        // SoundGroupManyFadeAble is mouthExplode in FernusSounds.
        Assert.Equal(
            new Dictionary<string, int>
            {
                ["SoundGroupOne"] = 87,
                ["SoundGroupMany"] = 83,
                ["SoundGroupOneFadeAble"] = 79,
                ["SoundGroupPolarized"] = 29,
                ["SoundGroupTriPolarized"] = 3,
                ["SoundGroupManyFadeAble"] = 1,
            },
            kinds);
        // Distinct keeps the first appearance of each kind, so this states the order in which the
        // kinds begin in PlayerSounds: charge pairs, three-way charges, lists, then single sounds.
        Assert.Equal(
            ["Polarized", "TriPolarized", "Many", "One"],
            Declared(typeof(PlayerSounds)).Select(f => f.FieldType.Name["SoundGroup".Length..]).Distinct());
        // GroupBy yields its groups in order of first appearance, so the counts line up with the
        // kinds above: 10 Polarized, 3 TriPolarized, 14 Many and 9 One, 36 fields in all. The
        // enumeration tests rely on the same four numbers when they count the references of a
        // filled PlayerSounds.
        Assert.Equal([10, 3, 14, 9], Declared(typeof(PlayerSounds)).GroupBy(f => f.FieldType).Select(g => g.Count()));
    }

    /// <summary>
    /// Works in the other direction from the theory: it starts from the classes in the assembly, so
    /// a new set class without a row is caught here.
    /// </summary>
    [Fact]
    public void Every_set_class_is_in_the_table_and_the_three_renamed_layouts_declare_nothing()
    {
        // A set would hide a row entered twice, but such a row would be counted twice in the group
        // total and fail there.
        var inTable = Sets.Select(row => (string)row[0]).ToHashSet(StringComparer.Ordinal);
        // IsSubclassOf leaves out SoundSet itself but takes in indirect subclasses, so the three
        // classes below PredatorSounds are found too.
        var classes = typeof(SoundSet).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(SoundSet))).ToList();

        // 47 classes with a row plus the three predator layouts without one.
        Assert.Equal(50, classes.Count);
        foreach (var renamed in new[] { typeof(SoldierSounds), typeof(GrueSounds), typeof(ZuvaSounds) })
        {
            // PredatorSounds must be the direct base; a class placed in between would fail here
            // even if it added no fields.
            Assert.Equal(typeof(PredatorSounds), renamed.BaseType);
            // Declared looks only at fields written in the class itself, private ones included, so
            // empty means that the 16 groups all come from PredatorSounds.
            Assert.Empty(Declared(renamed));
        }

        // Both sides are sorted by ordinal value because neither the reflected type list nor the
        // hash set promises a useful order. With the three layouts taken out, a class without a
        // row and a row without a class both show up as a difference.
        Assert.Equal(
            classes.Select(t => t.Name).Except(["SoldierSounds", "GrueSounds", "ZuvaSounds"]).Order(StringComparer.Ordinal),
            inTable.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The full name is case-sensitive and includes the namespace, so "CogSounds" is looked up as
    /// Brassholm.SoundSets.CogSounds. With throwOnError a wrong name fails at the lookup, not later
    /// as a null type.
    /// </summary>
    private static Type SetType(string name) => typeof(SoundSet).Assembly.GetType("Brassholm.SoundSets." + name, throwOnError: true)!;

    /// <summary>
    /// GetFields promises no order, so the fields are sorted by metadata token, which follows the
    /// order of declaration within a class. DeclaredOnly keeps inherited groups out, so
    /// PredatorSounds' fields are not repeated for its subclasses. Private fields are included, so
    /// a hidden one would also show up against the table.
    /// </summary>
    private static IEnumerable<FieldInfo> Declared(Type set) =>
        set.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken);
}
