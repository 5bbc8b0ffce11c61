using System;
using System.Collections.Frozen;
using System.Collections.Generic;
using System.Reflection;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Audio;

/// <summary>
/// The sound configuration: one field per sound set, in a fixed order that every operation over all sets follows,
/// the global box impact settings, a table of the sets by class name, and the play and fade operations every
/// sound-making part calls.
/// </summary>
public sealed partial class SoundConfig : DataAsset
{
    /// <summary>Resource path of the asset.</summary>
    public const string AssetPath = "Standard/SoundConfig";

    // Type metadata, the same for every world and never written after it is built.
    private static readonly FrozenDictionary<string, FieldInfo> SetFields = FindSetFields();

    /// <summary>The box impact speed thresholds and volume scales.</summary>
    public GlobalSoundConfig globalConfig = new();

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

    /// <summary>The sets by class name, built on first use; not stored with the asset.</summary>
    [NotSerialized]
    public Dictionary<string, ISoundGroup>? NamedGroups;

    /// <summary>The asset, loaded on first use and cached; nothing while the resource is absent. Tests may set it.</summary>
    public static SoundConfig? config
    {
        get => ConfigAssets.Load<SoundConfig>(AssetPath);
        internal set => ConfigAssets.Set(value);
    }

    /// <summary>The fade-out time of the fade-able group last started on each source.</summary>
    public static Dictionary<SoundSource, float> fadeOutDurations => Statics.fadeOutDurations;

    /// <summary>Builds the table of the sets by class name, in field order.</summary>
    public void InitializeNamedGroups()
    {
        var table = new Dictionary<string, ISoundGroup>(StringComparer.Ordinal);
        table.Add("IronlouseSounds", ironlouse);
        table.Add("VoltWalkerSounds", voltWalker);
        table.Add("VoltWalkerTrashSounds", voltWalkerTrash);
        table.Add("RuvovuraEggSounds", egg);
        table.Add("PlayerSounds", player);
        table.Add("SoldierSounds", soldier);
        table.Add("SoldierOutlineSounds", soldierOutline);
        table.Add("GrueSounds", grue);
        table.Add("CogSounds", cog);
        table.Add("MagnetFlySounds", magnetfly);
        table.Add("FlowerSounds", flower);
        table.Add("BoxSounds", box);
        table.Add("FernusSounds", fernus);
        table.Add("RuvovuraSounds", ruvovura);
        table.Add("VererozSounds", vereroz);
        table.Add("OrbSounds", orb);
        table.Add("DebriSounds", debri);
        table.Add("KingSounds", king);
        table.Add("FlowerBoxPlatformSounds", flowerBoxPlatform);
        table.Add("ObjectFrequentSounds", otherFrequent);
        table.Add("StatueSounds", statue);
        table.Add("GateSounds", gate);
        table.Add("CompactorSounds", compactor);
        table.Add("DoorSounds", door);
        table.Add("WheelSounds", wheel);
        table.Add("CatSounds", cat_);
        table.Add("OrbPickupSounds", orbPickup);
        table.Add("TowerDoorSounds", towerDoor);
        table.Add("SpringButtonSounds", springButton);
        table.Add("KingSecuritySounds", kingSecurity);
        table.Add("BreakableWallSounds", breakableWall);
        table.Add("RavenSounds", raven);
        table.Add("ZuvaOtherSounds", zuvaOther);
        table.Add("TowerBarrierSounds", towerBarrier);
        table.Add("NatureSounds", nature);
        table.Add("TheaterSounds1", theatre1);
        table.Add("TheaterSounds2", theatre2);
        table.Add("TheaterSounds3", theatre3);
        table.Add("RobotSounds", robot);
        table.Add("MagnetBallSounds", magnetBall);
        table.Add("MenuSounds", menu);
        table.Add("MapSounds", mapGallery);
        table.Add("ZuvaSounds", zuva);
        table.Add("ZuvaWalker", zuva2);
        table.Add("IngotSounds", ingot);
        table.Add("DrillSounds", drill);
        table.Add("MachineSounds", machine);
        table.Add("OrbDoorSounds", orbDoor);
        table.Add("DebugSounds", test);
        NamedGroups = table;
    }

    /// <summary>Every reference of the set registered under the class name; nothing for a name not in the table.</summary>
    public IEnumerable<AudioClipLinkRef> GetGroupClipLinks(string groupName)
    {
        if (NamedGroups is null)
        {
            InitializeNamedGroups();
        }

        return NamedGroups!.TryGetValue(groupName, out var set) ? set.AllClipLinkRefs() : [];
    }

    /// <summary>The class names of the table, each once; callers rely on no order.</summary>
    public IEnumerable<string> GetSoundGroupNames()
    {
        if (NamedGroups is null)
        {
            InitializeNamedGroups();
        }

        return NamedGroups!.Keys;
    }

    /// <summary>Accepts a set name; sets stay loaded with the configuration, so there is nothing to do.</summary>
    public void RetainGroup(string groupName)
    {
    }

    /// <summary>Accepts a set name; sets stay loaded with the configuration, so there is nothing to do.</summary>
    public void ReleaseGroup(string groupName)
    {
    }

    /// <summary>Preloads the persistent clips of every set, in field order.</summary>
    public void PreloadPersistentSounds()
    {
        foreach (var set in Sets())
        {
            (set as SoundSet)?.PreloadPersistentSounds();
        }
    }

    /// <summary>Resets every set, in field order.</summary>
    public void ResetSoundGroups()
    {
        foreach (var set in Sets())
        {
            set?.Reset();
        }
    }

    /// <summary>Every reference of every set, lazily, in field order.</summary>
    public IEnumerable<AudioClipLinkRef> AllClipLinkRefs()
    {
        foreach (var set in Sets())
        {
            if (set is null)
            {
                continue;
            }

            foreach (var reference in set.AllClipLinkRefs())
            {
                yield return reference;
            }
        }
    }

    /// <summary>
    /// The set held in the field of that name (as scene data names it), or nothing. Only the configuration's own set
    /// fields are found.
    /// </summary>
    public ISoundGroup? GetSetByFieldName(string fieldName)
    {
        return SetFields.TryGetValue(fieldName, out var field) ? field.GetValue(this) as ISoundGroup : null;
    }

    private static FrozenDictionary<string, FieldInfo> FindSetFields()
    {
        var found = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var field in typeof(SoundConfig).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
        {
            if (typeof(ISoundGroup).IsAssignableFrom(field.FieldType))
            {
                found[field.Name] = field;
            }
        }

        return found.ToFrozenDictionary(StringComparer.Ordinal);
    }

    private IEnumerable<ISoundGroup?> Sets()
    {
        yield return ironlouse;
        yield return voltWalker;
        yield return voltWalkerTrash;
        yield return egg;
        yield return player;
        yield return soldier;
        yield return soldierOutline;
        yield return grue;
        yield return cog;
        yield return magnetfly;
        yield return flower;
        yield return box;
        yield return fernus;
        yield return ruvovura;
        yield return vereroz;
        yield return orb;
        yield return debri;
        yield return king;
        yield return flowerBoxPlatform;
        yield return otherFrequent;
        yield return statue;
        yield return gate;
        yield return compactor;
        yield return door;
        yield return wheel;
        yield return cat_;
        yield return orbPickup;
        yield return towerDoor;
        yield return springButton;
        yield return kingSecurity;
        yield return breakableWall;
        yield return raven;
        yield return zuvaOther;
        yield return towerBarrier;
        yield return nature;
        yield return theatre1;
        yield return theatre2;
        yield return theatre3;
        yield return robot;
        yield return magnetBall;
        yield return menu;
        yield return mapGallery;
        yield return zuva;
        yield return zuva2;
        yield return ingot;
        yield return drill;
        yield return machine;
        yield return orbDoor;
        yield return test;
    }
}
