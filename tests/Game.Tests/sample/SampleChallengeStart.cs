using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Menus;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>A challenge level chosen by keys from the main menu's Challenge list, as a player starts one.</summary>
internal static class SampleChallengeStart
{
    /// <summary>Boots the sample world, opens the Challenge list, plays the entry and runs until its player stands in the scene.</summary>
    public static void Boot(World world, string entry, string scene)
    {
        Open(world, entry, scene);
        world.RunFramesUntil(() => world.Find("/" + scene) is not null && Player.player is { } p && p.contactAwareBody!.IsGrounded() && !p.buttons!.blocked, 600, "the challenge's player stands in " + scene);
    }

    /// <summary>Boots the sample world, opens the Challenge list and plays the entry, whose level loads at the end of the frame.</summary>
    public static void Open(World world, string entry, string scene)
    {
        GameStartup.Boot(world);
        var menu = GameWorld.Shown(world, MenuSet.MainSet);
        SelectByDown(world, menu, "Challenges");
        GameWorld.Press(world, KeyCodes.Return);
        menu = GameWorld.Shown(world, MenuSet.ChallengeLevels);
        SelectByDown(world, menu, entry);
        Assert.Equal(scene, ((QuorlGUIChallengeLevelButton)menu.currentlySelectedButton!).levelName);
        GameWorld.Press(world, KeyCodes.Return);
    }

    /// <summary>Opens the pause menu by Escape and chooses the entry by the down arrow and Return.</summary>
    public static void ChoosePauseEntry(World world, string entry)
    {
        GameWorld.Press(world, KeyCodes.Escape);
        var pause = MenuPrefabLoader.loader!.activeMenu!;
        world.RunFramesUntil(() => !pause.allInputLocked && pause.activeButtonSet == MenuSet.InGameSet, 120, "the pause entries");
        SelectByDown(world, pause, entry);
        GameWorld.Press(world, KeyCodes.Return);
    }

    /// <summary>Presses the down arrow until the menu selects the entry.</summary>
    public static void SelectByDown(World world, QuorlGUIManager menu, string entry)
    {
        for (var i = 0; i < 12 && menu.currentlySelectedButton?.Entity.Name != entry; i++)
        {
            GameWorld.Press(world, KeyCodes.DownArrow);
        }

        Assert.Equal(entry, menu.currentlySelectedButton?.Entity.Name);
    }
}
