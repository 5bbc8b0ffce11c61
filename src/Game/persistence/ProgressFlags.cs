using System;

namespace Brassholm.Persistence;

/// <summary>Defeated-boss flags; a defeat ORs its flag into the saved game.</summary>
[Flags]
public enum Boss
{
    /// <summary>No boss.</summary>
    None = 0,

    /// <summary>The furnace boss.</summary>
    Fernus = 1,

    /// <summary>The winged boss.</summary>
    Ruvovura = 2,

    /// <summary>The gun fight.</summary>
    Didurez = 4,

    /// <summary>The orb guardian.</summary>
    KelmeriksOrb = 8,

    /// <summary>The King.</summary>
    King = 16,
}

/// <summary>The barriers that stay open once opened, one bit each.</summary>
[Flags]
public enum Barrier
{
    /// <summary>No barrier.</summary>
    None = 0,
    Tower1 = 1,
    Tower2 = 2,
    Nico = 4,
    NicoWindow = 8,
    TowerBottom = 16,
    Pipes = 32,
    Drill1 = 64,
    Drill2 = 128,
    Speedrun = 256,
    KillfieldDeep = 512,
    KillfieldRoots = 1024,
    Tower3 = 2048,
    Tower4 = 4096,
    Tower5 = 8192,
    Father = 16384,
    Orb = 32768,
    Tanngrisne = 65536,
    DungeonExit = 131072,
    MotherWindow = 262144,
    ZuvaCourtyard = 524288,
    PinnacleExit1 = 1048576,
    PinnacleExit2 = 2097152,
    NicoRations = 4194304,
    NicoTheatreThree = 8388608,
    SuitBreakableWall = 16777216,
    TowerBreakableWallOne = 33554432,
    TowerBreakableWallTwo = 67108864,
}

/// <summary>The 36 scrolls; the value is the scroll's bit in the saved game's found-scroll set.</summary>
public enum Orb
{
    BarbariansConquered = 0,
    BarbariansRaiding = 1,
    BarbariansServing = 2,
    BossesRuvovura = 3,
    BossesFernus = 4,
    BossesOrb = 5,
    StoryAliance = 6,
    StoryBreak = 7,
    StoryWar = 8,
    GrueCaptured = 9,
    GrueTamed = 10,
    GrueWild = 11,
    KingPlanning = 12,
    KingAlone = 13,
    KingFailed = 14,
    CraftIronlice = 15,
    CraftVoltWalkers = 16,
    CraftPlants = 17,
    NationsAngloria = 18,
    NationsMesmer = 19,
    NationsMotorland = 20,
    ZuvaAdopted = 21,
    ZuvaGeneral = 22,
    ZuvaGriefing = 23,
    FatherFleeing = 24,
    FatherHiding = 25,
    FatherSeeing = 26,
    QuorlChild = 27,
    QuorlFather = 28,
    QuorlSolomon = 29,
    TowerCastle = 30,
    TowerRuin = 31,
    TowerTower = 32,
    CrownCooperate = 33,
    CrownCrowned = 34,
    CrownGlorious = 35,
}
