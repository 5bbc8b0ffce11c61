/*
 * Loads slot 0 through a menu in worlds built for the full version and both demo modes, then
 * checks whether the running speedrun is still valid. The speedrun starts before the load, because
 * the load is what may cancel it. Three frames then let the scene operation finish, and the last
 * checks prove the home scene really arrived.
 */
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class QuorlGUIManagerLoadTests
{
    [Theory]
    [InlineData(ContentMode.FullVersion, true)]
    [InlineData(ContentMode.DemoForHome, false)]
    [InlineData(ContentMode.DemoForExpo, false)]
    public void Loading_a_saved_game_cancels_the_speedrun_only_in_a_demo_build(ContentMode mode, bool stillValid)
    {
        using var w = new TestWorld(repositoryContent: true);
        w.Scenes.Register("101Home", static scene => scene.Root.Child("Home"));
        SavedGame.Load(0, static _ => { });
        BuildConfig.contentMode = mode;
        SpeedrunCounter.StartSpeedrun();
        var menu = w.World.CreateEntity("Menu").Add<QuorlGUIManager>();
        menu.openAutomatically = false;
        w.Expect("START WAS CALLED!");
        w.Expect("OPEN MENU ON ITS WAY");

        menu.LoadLevel(0);
        w.RunFrames(3);

        Assert.Equal(stillValid, SpeedrunCounter.instance!.valid);
        Assert.Equal("101Home", menu.sceneToLoad);
        Assert.True(menu.loadingOp!.IsDone);
        Assert.NotNull(w.Scenes.GetByName("101Home"));
    }
}
