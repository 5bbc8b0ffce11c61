using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;

namespace Brassholm.Game.Tests.Menus;

/// <summary>
/// An in-game manager on a headless world with the shipped pause-menu and map templates, a game marked running and
/// two recording pause listeners. Keys are held frame by frame.
/// </summary>
internal sealed class InGameFixture : IDisposable
{
    public InGameFixture()
    {
        Test = new TestWorld(repositoryContent: true);
        Test.Expect("START WAS CALLED!");
        Test.Expect("OPEN MENU ON ITS WAY");
        Test.Expect("WILL SHOW BUTTON SET");
        Loader = World.CreateEntity("Menu").Add<MenuPrefabLoader>();
        Loader.menuPrefab = World.Resources.Load<Entity>("Templates/PauseMenu");
        Loader.mapPrefab = World.Resources.Load<Entity>("Templates/Map");
        Loader.InGameActive();
        Loader.AddPauseListener(new Recorder("a", Heard));
        Loader.AddPauseListener(new Recorder("b", Heard));
        World.RunFrame();
    }

    public TestWorld Test { get; }

    public World World => Test.World;

    public MenuPrefabLoader Loader { get; }

    public List<string> Heard { get; } = [];

    public void Dispose() => Test.Dispose();

    /// <summary>Holds exactly these keys for the given frames.</summary>
    public void Hold(int frames, params int[] codes)
    {
        foreach (var code in new[] { KeyCodes.Escape, KeyCodes.Tab, 'd', 'a', 'w', 's', KeyCodes.Space, MenuPrefabLoader.PadBackButton })
        {
            if (Array.IndexOf(codes, code) >= 0)
            {
                World.Input.Feed.KeyDown(code);
            }
            else
            {
                World.Input.Feed.KeyUp(code);
            }
        }

        Test.RunFrames(frames);
    }

    /// <summary>Presses the key for one frame, then releases it for another.</summary>
    public void Tap(int code)
    {
        Hold(1, code);
        Hold(1);
    }

    /// <summary>Lets the real-time guards of the menu and the map pass.</summary>
    public void Wait() => Hold(40);

    private sealed class Recorder(string name, List<string> heard) : IPauseListener
    {
        public void OnPause() => heard.Add(name + " pause");

        public void OnUnpause() => heard.Add(name + " resume");
    }
}
