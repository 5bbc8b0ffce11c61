using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Audio;

/// <summary>
/// The sound set fields, one per set, in the order every operation over all sets follows; the operations and the
/// table of the sets by class name (<c>NamedGroups</c>, filled by <c>InitializeNamedGroups</c>) are generated from them.
/// </summary>
[SoundGroups]
public sealed partial class SoundConfig
{
    /// <summary>The sounds of the iron louse.</summary>
    public IronlouseSounds ironlouse = new();

    /// <summary>The sounds of the walker that hands out charges.</summary>
    public VoltWalkerSounds voltWalker = new();

    /// <summary>The sounds of the walker's thrown-off parts.</summary>
    public VoltWalkerTrashSounds voltWalkerTrash = new();

    /// <summary>The sounds of the winged boss's eggs.</summary>
    public RuvovuraEggSounds egg = new();

    /// <summary>The sounds of the player.</summary>
    public PlayerSounds player = new();

    /// <summary>The sounds of the soldier.</summary>
    public SoldierSounds soldier = new();

    /// <summary>The sounds of the soldier's outline.</summary>
    public SoldierOutlineSounds soldierOutline = new();

    /// <summary>The sounds of the grue.</summary>
    public GrueSounds grue = new();

    /// <summary>The sounds of the cogs.</summary>
    public CogSounds cog = new();

    /// <summary>The sounds of the magnet fly.</summary>
    public MagnetFlySounds magnetfly = new();

    /// <summary>The sounds of the flower.</summary>
    public FlowerSounds flower = new();

    /// <summary>The sounds of the boxes.</summary>
    public BoxSounds box = new();

    /// <summary>The sounds of the furnace boss.</summary>
    public FernusSounds fernus = new();

    /// <summary>The sounds of the winged boss.</summary>
    public RuvovuraSounds ruvovura = new();

    /// <summary>The sounds of the gun fight.</summary>
    public VererozSounds vereroz = new();

    /// <summary>The sounds of the orb guardian.</summary>
    public OrbSounds orb = new();

    /// <summary>The sounds of debris.</summary>
    public DebriSounds debri = new();

    /// <summary>The sounds of the King.</summary>
    public KingSounds king = new();

    /// <summary>The sounds of the flower box platform.</summary>
    public FlowerBoxPlatformSounds flowerBoxPlatform = new();

    /// <summary>The sounds of frequent object sounds.</summary>
    public ObjectFrequentSounds otherFrequent = new();

    /// <summary>The sounds of the statue.</summary>
    public StatueSounds statue = new();

    /// <summary>The sounds of the gates.</summary>
    public GateSounds gate = new();

    /// <summary>The sounds of the compactor.</summary>
    public CompactorSounds compactor = new();

    /// <summary>The sounds of the doors.</summary>
    public DoorSounds door = new();

    /// <summary>The sounds of the wheel.</summary>
    public WheelSounds wheel = new();

    /// <summary>The sounds of the cat.</summary>
    public CatSounds cat_ = new();

    /// <summary>The sounds of the scroll pickup.</summary>
    public OrbPickupSounds orbPickup = new();

    /// <summary>The sounds of the tower lift and door engine.</summary>
    public TowerDoorSounds towerDoor = new();

    /// <summary>The sounds of the spring button.</summary>
    public SpringButtonSounds springButton = new();

    /// <summary>The sounds of the King's security system.</summary>
    public KingSecuritySounds kingSecurity = new();

    /// <summary>The sounds of the breakable wall.</summary>
    public BreakableWallSounds breakableWall = new();

    /// <summary>The sounds of the raven.</summary>
    public RavenSounds raven = new();

    /// <summary>The sounds of Zuva's other sounds.</summary>
    public ZuvaOtherSounds zuvaOther = new();

    /// <summary>The sounds of the tower barrier.</summary>
    public TowerBarrierSounds towerBarrier = new();

    /// <summary>The sounds of weather.</summary>
    public NatureSounds nature = new();

    /// <summary>The sounds of the first theatre stage.</summary>
    public TheaterSounds1 theatre1 = new();

    /// <summary>The sounds of the second theatre stage.</summary>
    public TheaterSounds2 theatre2 = new();

    /// <summary>The sounds of the third theatre stage.</summary>
    public TheaterSounds3 theatre3 = new();

    /// <summary>The sounds of the robot.</summary>
    public RobotSounds robot = new();

    /// <summary>The sounds of the magnet ball.</summary>
    public MagnetBallSounds magnetBall = new();

    /// <summary>The sounds of the menus.</summary>
    public MenuSounds menu = new();

    /// <summary>The sounds of the map screen.</summary>
    public MapSounds mapGallery = new();

    /// <summary>The sounds of Zuva.</summary>
    public ZuvaSounds zuva = new();

    /// <summary>The sounds of Zuva walking.</summary>
    public ZuvaWalker zuva2 = new();

    /// <summary>The sounds of the ingot.</summary>
    public IngotSounds ingot = new();

    /// <summary>The sounds of the drill.</summary>
    public DrillSounds drill = new();

    /// <summary>The sounds of the machine.</summary>
    public MachineSounds machine = new();

    /// <summary>The sounds of the scroll door.</summary>
    public OrbDoorSounds orbDoor = new();

    /// <summary>The sounds of the audio test tool.</summary>
    public DebugSounds test = new();
}
