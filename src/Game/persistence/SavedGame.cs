using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>
/// The progress of one save slot, and the class-wide current game. Every change of progress goes through the
/// operations of this class and is written at once to the slot's stores; readers get snapshots through callbacks.
/// </summary>
public partial class SavedGame
{
    /// <summary>Start scene of a new game.</summary>
    public const string defaultScene = "101Home";

    /// <summary>Start scene of a new game in the demo content modes.</summary>
    public const string demoScene = "001Courtyard";

    /// <summary>Time multiplier of a new game.</summary>
    public const int defaultTimeMultiplier = 1;

    /// <summary>Version written into every saved text.</summary>
    public const string formatVersion = "1.13";

    /// <summary>The number of save slots.</summary>
    public const int maxSaveSlots = 6;

    private const int DemoSceneIndex = 8;

    private static SavedGame? current
    {
        get => Statics.current;
        set => Statics.current = value;
    }

    private static int _lastSaveSlotUsed
    {
        get => Statics._lastSaveSlotUsed;
        set => Statics._lastSaveSlotUsed = value;
    }

    // Changes reach a slot only once a game was started or loaded there; before that they go to a scratch game.
    private static bool slotChosen
    {
        get => Statics.slotChosen;
        set => Statics.slotChosen = value;
    }

    // The current game is held by one of its slot's stores.
    private static bool currentStored
    {
        get => Statics.currentStored;
        set => Statics.currentStored = value;
    }

    /// <summary>While set (by tests), progress operations change nothing.</summary>
    public static bool savingDisabledForTests
    {
        get => Statics.savingDisabledForTests;
        set => Statics.savingDisabledForTests = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>The player has the glove.</summary>
    public bool glove;

    /// <summary>The player has the blink.</summary>
    public bool blink;

    /// <summary>The player has the cloak.</summary>
    public bool suit;

    /// <summary>The player has the staff.</summary>
    public bool staff;

    /// <summary>Bosses defeated in this run.</summary>
    public Boss defeatedBosses;

    /// <summary>Barriers opened for good.</summary>
    public Barrier openBarriers;

    /// <summary>Bit i: the scroll whose value is i was found.</summary>
    public BoolArray orbsFound = new();

    /// <summary>Found scrolls of old formats, read only by the upgrade.</summary>
    public Orb legacyOrbsFound;

    /// <summary>Internal name of the start scene; not part of the text form.</summary>
    public string scene = defaultScene;

    /// <summary>Scene of the last checkpoint, as its position in the scene index register.</summary>
    public int sceneIndex;

    /// <summary>The checkpoint's position in its scene's checkpoint list.</summary>
    public int checkpointIndex;

    /// <summary>The time multiplier chosen for this run.</summary>
    public int timeMultiplier = defaultTimeMultiplier;

    /// <summary>Ambiences switched off for good, without duplicates.</summary>
    public List<string> blockedAmbiences = [];

    /// <summary>Bit per scene index: the scene was visited and shows on the map.</summary>
    public BoolArray scenesOnMap = new();

    /// <summary>Bit per scene index: the scene's secret extension was found.</summary>
    public BoolArray secretSceneExtensionsOnMap = new();

    /// <summary>The game was finished once.</summary>
    public bool gameComplete;

    /// <summary>Play time in seconds; a new game sets 0, a game never started -1.</summary>
    public double gameTime = -1;

    /// <summary>The slot of the current game, which every write goes to.</summary>
    public static int lastSaveSlotUsed => _lastSaveSlotUsed;

    /// <summary>The current saved game, or nothing; before a slot is chosen, the scratch game that is never written.</summary>
    public static SavedGame? Current => current;

    /// <summary>The defaults of a new game.</summary>
    public void SetDefaults()
    {
        glove = blink = suit = staff = false;
        defeatedBosses = Boss.None;
        openBarriers = Barrier.None;
        orbsFound.Clear();
        (scene, sceneIndex) = BuildConfig.demo ? (demoScene, DemoSceneIndex) : (defaultScene, 0);
        checkpointIndex = 0;
        timeMultiplier = defaultTimeMultiplier;
        blockedAmbiences.Clear();
        scenesOnMap.Clear();
        secretSceneExtensionsOnMap.Clear();
        gameTime = 0;
        gameComplete = false;
    }

    /// <summary>A development start state: the first bosses, barriers and scrolls of the counts given.</summary>
    public void SetCustom(int sceneIndex, string sceneName, int checkpoint, bool glove, bool blink, bool suit, bool staff, int scrolls, int bosses, int barriers)
    {
        this.glove = glove;
        this.blink = blink;
        this.suit = suit;
        this.staff = staff;
        defeatedBosses = bosses switch { <= 0 => 0, 1 => (Boss)1, 2 => (Boss)3, 3 => (Boss)7, 4 => (Boss)15, _ => (Boss)31 };
        openBarriers = barriers switch { <= 0 => 0, 1 => (Barrier)1, 2 => (Barrier)3, 3 => (Barrier)2051, 4 => (Barrier)6147, _ => (Barrier)14339 };
        orbsFound.Clear();
        for (var i = 0; i < scrolls; i++)
        {
            orbsFound[i] = true;
        }

        (scene, this.sceneIndex) = BuildConfig.demo ? (demoScene, DemoSceneIndex) : (sceneName, sceneIndex);
        checkpointIndex = checkpoint;
        timeMultiplier = defaultTimeMultiplier;
        blockedAmbiences.Clear();
        scenesOnMap.Clear();
        secretSceneExtensionsOnMap.Clear();
        gameTime = 0;
        gameComplete = false;
    }

    /// <summary>The slot's file in the data folder.</summary>
    public static string SaveFolderPath(int slot) => (BuildConfig.savePath ?? string.Empty) + Ovec.FileName(slot);

    /// <summary>Forgets the current saved game, so the next load reads the stores.</summary>
    public static void ClearCachedSaveGame()
    {
        current = null;
        currentStored = false;
    }

    /// <summary>The text form attached to bug reports; none in this edition.</summary>
    public static string ReadYaml() => string.Empty;

    private sealed class WorldStatics
    {
        public SavedGame? current;
        public int _lastSaveSlotUsed = 1;
        public bool slotChosen;
        public bool currentStored;
        public bool savingDisabledForTests;
        public StoryGame? story;
    }
}
