using System;
using System.IO;
using System.Numerics;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Players;

namespace Brassholm.Game.Tests;

/// <summary>Headless worlds with a log capture for game tests, failing the test on warnings or errors it did not read.</summary>
public static class GameWorld
{
    /// <summary>The repository's <c>content/</c> folder, holding the shipped scenes and resources.</summary>
    public static string ShippedContent { get; } = TestWorld.FindRepositoryContent();

    /// <summary>A copy of the shipped content beside the tests, with the tests' own scene documents added.</summary>
    public static string TestContent { get; } = Path.Combine(AppContext.BaseDirectory, "TestContent");

    /// <summary>A world without content.</summary>
    public static World Create(LogCapture capture, long frameLengthNanoseconds = 16_666_667) =>
        TestWorld.Checked(new WorldOptions { Capture = capture, FrameLengthNanoseconds = frameLengthNanoseconds });

    /// <summary>A world reading the given content folder (the shipped content by default).</summary>
    public static World WithContent(LogCapture capture, string? contentRoot = null) =>
        TestWorld.Checked(new WorldOptions { Capture = capture, ContentRoot = contentRoot ?? ShippedContent });

    /// <summary>The path of the shipped main menu's manager, made by the menu scene's intro.</summary>
    public const string MainMenuManager = "/MainMenu/Manager";

    /// <summary>
    /// The position of the scene's marker <c>Markers/&lt;name&gt;</c>: an empty object where tests place or check the
    /// player, so that moving the level's pieces moves the tests' places with them.
    /// </summary>
    public static Vector3 Marker(World world, string scene, string name)
    {
        var marker = world.Find("/" + scene + "/Markers/" + name);
        Xunit.Assert.True(marker is not null, $"{scene} has no marker Markers/{name}");
        return marker!.Position;
    }

    /// <summary>
    /// Boots the sample world and starts a new game in slot 1 as a player would: two presses of Return, or with
    /// <paramref name="pointer"/> two clicks, which leave the touch overlay in touch mode.
    /// </summary>
    public static void BootNewGame(World world, bool pointer = false)
    {
        GameStartup.Boot(world);
        StartNewGame(world, pointer);
    }

    /// <summary>
    /// Boots the sample world, expecting the menu's development traces, starts a new game by keys and runs until the
    /// player stands in the turned-on home scene.
    /// </summary>
    public static void NewGameAtHome(World world)
    {
        var test = TestWorld.Of(world);
        test.Expect("START WAS CALLED!");
        test.Expect("OPEN MENU ON ITS WAY");
        test.Expect("WILL SHOW BUTTON SET");
        BootNewGame(world);
        world.RunFramesUntil(() => Brassholm.Players.Player.player is not null && Scene.allScenes.Exists(static s => s.Entity.Name == "101Home" && s.turnedOn), 900, "the player at home");
    }

    /// <summary>Starts a new game in slot 1 from the shipped main menu, once it shows.</summary>
    public static void StartNewGame(World world, bool pointer = false)
    {
        Choose(world, MenuSet.MainSet, "NewGame", pointer);
        Choose(world, MenuSet.SlotSet, "Slot1", pointer);
    }

    /// <summary>Loads the saved game of slot 1 from the shipped main menu, once it shows: Continue, then the slot, by keys.</summary>
    public static void ContinueGame(World world)
    {
        OpenLoadScreen(world);
        Choose(world, MenuSet.SlotSet, "Slot1", false);
    }

    /// <summary>Opens the shipped main menu's slot screen to load, by keys, and runs until it takes input with slot 1 selected.</summary>
    public static QuorlGUIManager OpenLoadScreen(World world)
    {
        WaitForInput(world, MenuSet.MainSet);
        world.Input.Feed.KeyDown(KeyCodes.DownArrow);
        world.RunFrame();
        world.Input.Feed.KeyUp(KeyCodes.DownArrow);
        world.RunFramesUntil(() => world.Find(MainMenuManager)!.Get<QuorlGUIManager>()!.currentlySelectedButton?.Entity.Name == "LoadGame", 30, "Continue selected");
        Choose(world, MenuSet.MainSet, "LoadGame", false);
        return Shown(world, MenuSet.SlotSet);
    }

    /// <summary>
    /// Loads the saved game of slot 1 from the shipped main menu by the pointer (Load Game, then the slot), and runs
    /// until the player stands in the scene with its controls.
    /// </summary>
    public static void LoadGameByPointer(World world, string scene)
    {
        Shown(world, MenuSet.MainSet);
        Click(world, "LoadGame");
        Shown(world, MenuSet.SlotSet);
        Click(world, "Slot1");
        world.RunFramesUntil(() => world.Find("/" + scene) is not null && Player.player is { } p && p.contactAwareBody!.IsGrounded() && !p.buttons!.blocked, 900, "the player stands in " + scene);
    }

    private static QuorlGUIManager WaitForInput(World world, MenuSet set)
    {
        QuorlGUIManager? shown = null;
        world.RunFramesUntil(() => (shown = world.Find(MainMenuManager)?.Get<QuorlGUIManager>()) is { allInputLocked: false } menu && menu.activeButtonSet == set, 300, "the main menu's " + set);
        return shown!;
    }

    /// <summary>Runs until the shipped main menu shows the set and takes input, and one frame more so a held key counts again.</summary>
    public static QuorlGUIManager Shown(World world, MenuSet set)
    {
        var shown = WaitForInput(world, set);
        world.RunFrame();
        return shown;
    }

    /// <summary>Moves the pointer onto the shipped main menu's element and clicks it.</summary>
    public static void Click(World world, string element)
    {
        var menu = world.Find(MainMenuManager)!.Get<QuorlGUIManager>()!;
        var at = menu.menuCamera!.WorldToScreen(world.Find("/MainMenu/Elements/" + element)!.Position);
        world.Input.Feed.MouseMove(at.X, at.Y);
        world.RunFrame();
        world.Input.Feed.MouseButton(0, true);
        world.RunFrame();
        world.Input.Feed.MouseButton(0, false);
        world.RunFrame();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public static void Press(World world, int code)
    {
        world.Input.Feed.KeyDown(code);
        world.RunFrame();
        world.Input.Feed.KeyUp(code);
        world.RunFrame();
    }

    // Presses Return, or clicks the entry, once the main menu shows the set and takes input.
    private static void Choose(World world, MenuSet set, string entry, bool pointer)
    {
        Shown(world, set);
        if (pointer)
        {
            Click(world, entry);
        }
        else
        {
            Press(world, KeyCodes.Return);
        }
    }
}
