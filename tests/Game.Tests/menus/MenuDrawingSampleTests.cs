using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class MenuDrawingSampleTests
{
    private const string MenuScene = "100 Menu Cutscene";

    [Fact]
    public void After_a_new_game_the_level_camera_draws_nothing_of_the_menu_scene_and_the_pause_plates_draw_over_the_level()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        GameWorld.NewGameAtHome(world);
        var recorder = new RecordingBackend();
        world.Graphics.UseBackend(recorder);
        world.RunFrames(30);

        // The title screen is switched off with its camera, so the level's camera is the main one.
        var level = MainCamera.Find(world)!;
        Assert.Equal("[Camera]", level.Entity.Parent!.Name);
        Assert.False(world.Find("/" + MenuScene + "/TitleScreen/MenuCamera")?.ActiveInHierarchy ?? false);
        var drawn = recorder.Frame(level);
        Assert.NotEmpty(drawn);
        Assert.DoesNotContain(drawn, d => d.Entity.Root.Name == MenuScene);

        var loader = MenuPrefabLoader.loader!;
        loader.InGameActive();
        world.Input.Feed.KeyDown(KeyCodes.Escape);
        world.RunFrame();
        world.Input.Feed.KeyUp(KeyCodes.Escape);
        var menu = loader.activeMenu!;
        world.RunFramesUntil(() => !menu.allInputLocked, 120, "the pause entries shown");
        world.RunFrame();

        var pause = loader.menuCamera!;
        var plates = recorder.Frame(pause);
        Assert.Contains(plates, d => d.Entity.Name == "Plate");
        var pauseMenu = menu.Entity.Parent!;
        Assert.All(plates, d => Assert.True(Under(d.Entity, pauseMenu), d.Entity.Path + " is drawn by the pause menu's camera"));
        Assert.DoesNotContain(recorder.Frame(level), d => plates.Contains(d));
        Assert.True(recorder.Order.IndexOf(pause) > recorder.Order.IndexOf(level), "the pause menu's camera draws after the level's");
    }

    [Fact]
    public void The_frame_the_menu_key_opens_the_pause_menu_draws_its_backdrop_and_none_of_its_screens()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        GameWorld.NewGameAtHome(world);
        var recorder = new RecordingBackend();
        world.Graphics.UseBackend(recorder);
        var loader = MenuPrefabLoader.loader!;
        loader.InGameActive();
        world.RunFrames(5);

        world.Input.Feed.KeyDown(KeyCodes.Escape);
        world.RunFrame();
        world.Input.Feed.KeyUp(KeyCodes.Escape);

        var pauseMenu = loader.activeMenu!.Entity.Parent!;
        var drawn = recorder.Frame(loader.menuCamera!).FindAll(d => Under(d.Entity, pauseMenu));
        Assert.Equal(["Backdrop"], drawn.ConvertAll(d => d.Entity.Name));
    }

    private static bool Under(Entity entity, Entity ancestor)
    {
        for (var e = entity; e is not null; e = e.Parent)
        {
            if (ReferenceEquals(e, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    // Keeps what each camera drew in the last frame, and the order the cameras drew in.
    private sealed class RecordingBackend : IGraphicsBackend
    {
        private readonly Dictionary<Camera, List<Drawable>> drawn = [];

        public List<Camera> Order { get; } = [];

        public string Name => "recording";

        public List<Drawable> Frame(Camera camera) => drawn.TryGetValue(camera, out var list) ? list : [];

        public (int Width, int Height) BeginFrame()
        {
            Order.Clear();
            drawn.Clear();
            return (1280, 720);
        }

        public void DrawCamera(Camera camera, in CameraView view, ReadOnlySpan<Drawable> drawables, ReadOnlySpan<ImageEffect> effects)
        {
            Order.Add(camera);
            drawn[camera] = [.. drawables];
        }

        public void EndFrame()
        {
        }

        public bool TakeScreenshot(string path, Logger log) => false;

        public void Dispose()
        {
        }
    }
}
