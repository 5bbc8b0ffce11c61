using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.SoundSets;

namespace Brassholm.Menus;

/// <summary>
/// The menu manager: the main menu in the menu scene, and one for each pause menu. It shows one set of elements at a
/// time, keeps one selected on a grid, reads keys and the pointer and calls the pressed button's operation. Sets,
/// navigation, input and dispatch are further parts of this class. It runs before its elements, so that each element
/// takes its own menu's manager.
/// </summary>
[ExecutionOrder(-50)]
public partial class QuorlGUIManager : Behavior
{
    /// <summary>The highlight light moved under the hovered element.</summary>
    public Entity? selectorLight;

    /// <summary>The object every element and translator of this menu lives under; destroyed when the menu goes.</summary>
    public Entity? menuSceneParent;

    /// <summary>The template of the in-game manager, made when none exists.</summary>
    public Entity? menuPrefabLoaderPrefab;

    /// <summary>The in-game manager that made this pause menu.</summary>
    public MenuPrefabLoader? activeMenuLoader;

    /// <summary>The menu's own full-screen fade.</summary>
    public Fade? cover;

    /// <summary>Shown over the menu's cover while a saved game loads, so the dark wait reads as loading.</summary>
    public Entity? loadingSpinner;

    /// <summary>Slot icon of the glove.</summary>
    public Entity? gloveIconPrefab;

    /// <summary>Slot icon of the blink.</summary>
    public Entity? blinkIconPrefab;

    /// <summary>Slot icon of the cloak.</summary>
    public Entity? suitIconPrefab;

    /// <summary>Slot icon of the staff.</summary>
    public Entity? staffIconPrefab;

    /// <summary>Slot icon of the crown.</summary>
    public Entity? crownIconPrefab;

    /// <summary>The slot screen's heading, naming what a chosen slot does: a new game or a load.</summary>
    public TextDrawable? slotHeading;

    /// <summary>The object whose depth is the plane of the menu's elements.</summary>
    public Entity? depthAnchorObject;

    /// <summary>The player clip lists the main menu sets up.</summary>
    public PlayerAnimationsConfig? mainMenuPlayerAnimationsConfig;

    /// <summary>The camera that draws the menu.</summary>
    public Camera? menuCamera;

    /// <summary>The start step opens the menu.</summary>
    public bool openAutomatically = true;

    /// <summary>This manager runs the pause menu of a paused game.</summary>
    public bool pausedGame;

    /// <summary>A forced change of the console user was asked for.</summary>
    [NotSerialized]
    public bool forceChangeUser;

    /// <summary>Every element under <see cref="menuSceneParent"/>, in hierarchy order.</summary>
    [NotSerialized]
    public List<QuorlGUIElement> allMenuElements = [];

    /// <summary>Every translator under <see cref="menuSceneParent"/>.</summary>
    [NotSerialized]
    public List<Translator> allTranslators = [];

    /// <summary>The main menu's and the pause menu's entries.</summary>
    [NotSerialized]
    public List<QuorlGUIElement> mainElements = [];

    /// <summary>The slot screen.</summary>
    [NotSerialized]
    public List<QuorlGUIElement> slotElements = [];

    /// <summary>The options screen.</summary>
    [NotSerialized]
    public List<QuorlGUIElement> optionElements = [];

    /// <summary>The controls screen.</summary>
    [NotSerialized]
    public List<QuorlGUIElement> controlElements = [];

    /// <summary>The console controls screen.</summary>
    [NotSerialized]
    public List<QuorlGUIElement> controlElementsConsole = [];

    /// <summary>The time-multiplier choice.</summary>
    [NotSerialized]
    public List<QuorlGUIElement> timeChooseElements = [];

    /// <summary>The audio screen.</summary>
    [NotSerialized]
    public List<QuorlGUIElement> audioElements = [];

    /// <summary>The graphics screen.</summary>
    [NotSerialized]
    public List<QuorlGUIElement> graphicsElements = [];

    /// <summary>The overwrite question.</summary>
    [NotSerialized]
    public List<QuorlGUIElement> overWriteElements = [];

    /// <summary>The challenge-level screen.</summary>
    [NotSerialized]
    public List<QuorlGUIElement> challengeLevelsElements = [];

    /// <summary>Control-screen buttons that can be greyed out.</summary>
    [NotSerialized]
    public List<QuorlGUIElement> blockableButtons = [];

    /// <summary>Icon objects made on slot buttons.</summary>
    [NotSerialized]
    public List<Entity> slotButtonIcons = [];

    /// <summary>The set shown.</summary>
    [NotSerialized]
    public MenuSet activeButtonSet;

    /// <summary>Every element of the shown set.</summary>
    [NotSerialized]
    public QuorlGUIElement[] activeElements = [];

    /// <summary>The selectable elements of the shown set: the only ones navigation and the pointer consider.</summary>
    [NotSerialized]
    public List<QuorlGUIElement> activeSelectionElements = [];

    /// <summary>The selected element.</summary>
    [NotSerialized]
    public QuorlGUIElement? currentlySelectedButton;

    /// <summary>The element last hovered.</summary>
    [NotSerialized]
    public QuorlGUIElement? previousMouseOverButton;

    /// <summary>Input is ignored; every press takes the lock before its operation runs.</summary>
    [NotSerialized]
    public bool allInputLocked = true;

    /// <summary>A selection box is open.</summary>
    [NotSerialized]
    public bool inSelectionBox;

    /// <summary>The open selection box.</summary>
    [NotSerialized]
    public QuorlGUISelectionBox? activeSelectionBox;

    /// <summary>The elements hidden while a selection box is open.</summary>
    [NotSerialized]
    public List<QuorlGUIElement> oldSelectionBoxTempElements = [];

    /// <summary>Press-edge flag of up.</summary>
    [NotSerialized]
    public bool upButtonDown;

    /// <summary>Press-edge flag of down.</summary>
    [NotSerialized]
    public bool downButtonDown;

    /// <summary>Press-edge flag of left.</summary>
    [NotSerialized]
    public bool leftButtonDown;

    /// <summary>Press-edge flag of right.</summary>
    [NotSerialized]
    public bool rightButtonDown;

    /// <summary>Press-edge flag of select; set at first, so a select held as the menu opens needs a release.</summary>
    [NotSerialized]
    public bool selectButtonDown = true;

    /// <summary>Press-edge flag of back; set at first, so a back held as the menu opens needs a release.</summary>
    [NotSerialized]
    public bool backButtonDown = true;

    /// <summary>Press-edge flag of the primary pointer button.</summary>
    [NotSerialized]
    public bool mouseButtonDown;

    /// <summary>Press-edge flag of a selection box's right step.</summary>
    [NotSerialized]
    public bool rightSelectionBoxButtonDown;

    /// <summary>Press-edge flag of a selection box's left step.</summary>
    [NotSerialized]
    public bool leftSelectionBoxButtonDown;

    /// <summary>A selection box's right arrow was pressed.</summary>
    [NotSerialized]
    public bool arrowButtonRightPressed;

    /// <summary>A selection box's left arrow was pressed.</summary>
    [NotSerialized]
    public bool arrowButtonLeftPressed;

    /// <summary>The pointer on the elements' plane.</summary>
    [NotSerialized]
    public Vector3 mouseWorldPos;

    /// <summary>The pointer's screen position at the last measurement.</summary>
    [NotSerialized]
    public Vector3 mouseOldPos;

    /// <summary>Delete mode of the slot screen.</summary>
    [NotSerialized]
    public bool deleteMode;

    /// <summary>The slot screen loads rather than starts a game.</summary>
    [NotSerialized]
    public bool loadGame;

    /// <summary>The chosen slot.</summary>
    [NotSerialized]
    public int chosenButtonNumber;

    /// <summary>A game is being entered.</summary>
    [NotSerialized]
    public bool jumpingIntoGameMode;

    /// <summary>The menu may remove itself.</summary>
    [NotSerialized]
    public bool canDestroySelf;

    /// <summary>The menu removes itself once it may.</summary>
    [NotSerialized]
    public bool willDestroySelf;

    /// <summary>The menu is ready.</summary>
    [NotSerialized]
    public bool isReady;

    /// <summary>The chosen resolution's index.</summary>
    [NotSerialized]
    public int currentResolution;

    /// <summary>The chosen light level.</summary>
    [NotSerialized]
    public int currentLightLevel;

    /// <summary>Full screen is chosen.</summary>
    [NotSerialized]
    public bool isFullScreen = true;

    /// <summary>Vertical sync is chosen.</summary>
    [NotSerialized]
    public bool vSync;

    /// <summary>The key bindings being edited.</summary>
    [NotSerialized]
    public KeyBindings temporaryCustomKeybind;

    /// <summary>Axes held when a rebinding began, ignored until they return.</summary>
    [NotSerialized]
    public List<int> lockedAxises = [];

    /// <summary>The waiting key label stops blinking.</summary>
    [NotSerialized]
    public bool stopBlinkingKey = true;

    /// <summary>The controls screen's key-binding container plate.</summary>
    [NotSerialized]
    public QuorlGUIOther? contCustomPlate;

    /// <summary>The menu sound set, retained while the manager lives.</summary>
    [NotSerialized]
    public MenuSounds? localSoundConfig;

    /// <summary>The clip store on the root of the manager's object.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The manager's sources.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>Draws the flip-in delays.</summary>
    [NotSerialized]
    public RandomSource? rand;

    private static ManagerStatics Statics => WorldSlot<ManagerStatics>.Value;

    /// <summary>The live manager: the last one made, until it is destroyed.</summary>
    public static QuorlGUIManager? manager => Statics.manager is { IsAlive: true } live ? live : null;

    /// <summary>The id every delayed call of the menus is filed under, taken on first use.</summary>
    public static int timeDelayIdentifier
    {
        get
        {
            var statics = Statics;
            if (statics.timeDelayIdentifier == 0)
            {
                statics.timeDelayIdentifier = TimeDelayFramework.GetNextUniqueInt();
            }

            return statics.timeDelayIdentifier;
        }
    }

    protected override void OnWake()
    {
        World.Platform.TargetFrameRate = FrameRateRule(World.Platform.DeviceModel);
        localSoundConfig = SoundConfig.config?.menu;
        localSoundConfig?.Retain();
        audioSources = Entity.Get<AudioSourcePool>();
        if (MenuPrefabLoader.loader is null && menuPrefabLoaderPrefab.Exists())
        {
            World.Instantiate(menuPrefabLoaderPrefab!);
        }

        Statics.manager = this;
        rand = new RandomSource(World.Random.NextUInt64());
        if (menuSceneParent.Exists())
        {
            menuSceneParent!.GetAllInChildren(allMenuElements, includeInactive: true);
            menuSceneParent.GetAllInChildren(allTranslators, includeInactive: true);
        }

        // A menu made during a frame is drawn before its start step runs, so its screens start hidden here: only the
        // shown set's flip-in brings an element's meshes back.
        foreach (var element in allMenuElements)
        {
            element.SetMeshTo(false);
        }

        OrbRegister.Load();
        InitializeGraphics();
        InitializeLanguage();
        InitializePad();
    }

    protected override void OnStart()
    {
        Trace("START WAS CALLED!");
        sceneSounds = Entity.Root.Get<SceneSounds>();
        FillLists();
        foreach (var element in controlElements)
        {
            if (element is QuorlGUIOther { specialType: SpecialElement.KeyBindContainer } plate)
            {
                contCustomPlate = plate;
            }
        }

        foreach (var button in blockableButtons)
        {
            button.isBlocked = false;
        }

        LoadStoredKeybindings();

        HideButtonSet(MenuSet.SlotSet, true);
        PopulateSlotButtons();
        PopulateGraphicsButtons();
        PopulateAudioButtons();
        PopulateOptionButtons();
        EventSystem.ReportEnterRoom(T.MainMenu);
        Trace("OPEN MENU ON ITS WAY. openAutomatically was " + (openAutomatically ? "True" : "False"));
        var statics = Statics;
        if (statics.openCovered && !pausedGame)
        {
            statics.openCovered = false;
            Uncover();
        }

        if (statics.specialOpenTarget)
        {
            // The target serves one opening; the next one starts as at a fresh start.
            var (set, x, y) = (statics.specialOpenTargetMenu, statics.specialTargetButtonX, statics.specialTargetButtonY);
            (statics.specialOpenTarget, statics.specialOpenTargetMenu, statics.specialTargetButtonX, statics.specialTargetButtonY) = (false, default, 0, 0);
            OpenMenuTo(set, x, y);
        }
        else if (openAutomatically)
        {
            OpenMenu();
        }
    }

    protected override void OnStep()
    {
        if (!allInputLocked)
        {
            CheckMouse();
            CheckKeyboard();
        }
        else if (inSelectionBox)
        {
            CheckSelectionBox();
        }

        WatchLoading();
    }

    protected override void OnDestroy()
    {
        localSoundConfig?.Release();
        var statics = Statics;
        if (statics.manager == this)
        {
            statics.manager = null;
        }
    }

    /// <summary>Asks the console for a change of user.</summary>
    public void XboxForceChangeUser() => forceChangeUser = true;

    /// <summary>Destroys the whole menu: the parent of the manager's object, or the object itself at the top.</summary>
    public void DestroySelf() => (Entity.Parent ?? Entity).Destroy();

    /// <summary>Loads the scroll register.</summary>
    public void InitializeAssets() => OrbRegister.Load();

    /// <summary>Enables or disables every renderer under the object.</summary>
    public static void SetMeshTo(Entity? entity, bool on)
    {
        if (!entity.Exists())
        {
            return;
        }

        var meshes = new List<Drawable>();
        entity!.GetAllInChildren(meshes, includeInactive: true);
        foreach (var mesh in meshes)
        {
            mesh.Enabled = on;
        }
    }

    /// <summary>Enables or disables every renderer under the element.</summary>
    public static void SetMeshTo(QuorlGUIElement? element, bool on) => element?.SetMeshTo(on);

    /// <summary>Shows or hides the pointer cursor.</summary>
    public void SetCursor(bool visible) => World.Platform.Cursor.Visible = visible;

    /// <summary>The frame rate a menu asks for on the device: 120 on the high-rate phone while the unlock is on, else the default.</summary>
    public static int FrameRateRule(string deviceModel)
    {
        var model = deviceModel ?? string.Empty;
        var highRate = model.Length >= 11 && model[..11] == "Razer Phone";
        return highRate && FPSManager.Instance is { } fps && fps.GetFPSUnlock() ? 120 : -1;
    }

    private void FillLists()
    {
        foreach (var element in allMenuElements)
        {
            element.SetMeshTo(false);
            if (element.Entity.Get<BuildSpecificObject>() is { terminal: true })
            {
                continue;
            }

            if (ListOf(element.belongsToSet) is { } list)
            {
                list.Add(element);
            }

            if (element is QuorlGUIButton { function: ButtonFunction.ChangeToggleCloakMode or ButtonFunction.ChangeKeyBinding }
                && element.belongsToSet is MenuSet.ControlSet or MenuSet.ControlSetConsole)
            {
                blockableButtons.Add(element);
            }
        }
    }

    // The list a set's elements are kept in; the main and pause entries share one.
    private List<QuorlGUIElement>? ListOf(MenuSet set) => set switch
    {
        MenuSet.MainSet or MenuSet.InGameSet => mainElements,
        MenuSet.SlotSet => slotElements,
        MenuSet.OptionSet => optionElements,
        MenuSet.ControlSet => controlElements,
        MenuSet.ControlSetConsole => controlElementsConsole,
        MenuSet.TimeChooseSet => timeChooseElements,
        MenuSet.AudioSet => audioElements,
        MenuSet.GraphicSet => graphicsElements,
        MenuSet.OverWrite => overWriteElements,
        MenuSet.ChallengeLevels => challengeLevelsElements,
        _ => null,
    };

    private void PlaySound(string group) => MenuSoundPlayer.Play(localSoundConfig, audioSources, sceneSounds, group);

    // The world's manager statics; a new world has none of them set.
    private sealed class ManagerStatics
    {
        public QuorlGUIManager? manager;
        public int timeDelayIdentifier;
        public bool specialOpenTarget;
        public MenuSet specialOpenTargetMenu;
        public int specialTargetButtonX;
        public int specialTargetButtonY;
        public bool openCovered;
        public readonly HashSet<ButtonFunction> warnedFunctions = [];
    }
}
