/*
 * Follows the sample world from the scroll in the home scene to the moat scene and the credits.
 * One world and one log serve the whole path, so the final check covers warnings from every step.
 * The order matters: the player has to exist before it can be moved onto the scroll, and the moat
 * is added while home is still loaded.
 */
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class SampleWorldEndingTests
{
    [Fact]
    public void The_home_scroll_is_picked_up_and_the_moat_and_the_credits_load_cleanly()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        world.Scenes.Load("101Home");
        world.RunFrame();
        world.RunFramesUntil(() => Player.player is not null, 10);
        var scroll = world.Find("/101Home/Progress/Scroll")!;
        var player = Player.player!;
        player.MakeWeightless();

        // Putting the player on the scroll stands in for walking there; the frames after it let
        // the contact be noticed.
        player.Entity.Position = scroll.Position;
        world.RunFrames(3);

        Assert.True(scroll.Get<OrbController>()!.disabled);
        Assert.False(scroll.ActiveSelf);
        // The pickup has to reach the saved game, not just hide the object, and count exactly once
        // although the player stays there for several frames.
        Assert.Equal(1, SavedGame.Current!.orbsFound.NumTrue);
        var popup = OrbPopup.popup!;
        Assert.Equal(OrbPopup.ObjectName, popup.Entity.Name);
        Assert.Same(CameraController.controller!.Entity, popup.Entity.Parent);
        var picture = Assert.IsType<PopupElement>(popup.element);
        Assert.True(picture.visible);
        Assert.Equal("ScrollBarbariansRaiding", Assert.IsType<Material>(picture.texture).Name);
        Assert.Equal("SECRETS:             0/9", world.Find("/101Home/Progress/SecretCounter")!.Get<TextDrawable>()!.Text);

        // An additive load spreads over frames, so the scene root is looked up only after IsDone.
        var moat = world.Scenes.LoadAsync(EndKing.SpecialScene, SceneLoadMode.Additive);
        world.RunFramesUntil(() => moat.IsDone, 10);
        var scene = world.Find("/" + EndKing.SpecialScene)!.Get<Scene>()!;
        Assert.Equal(2, scene.checkpoints.Length);
        Assert.NotNull(scene.checkpoints[1].box);
        Assert.NotNull(scene.checkpoints[1].target);
        world.RunFrames(30);

        // The list is static and does not belong to one world, so it is emptied by hand before the
        // credits are loaded.
        Scene.allScenes.Clear();
        world.Scenes.Load(EndKing.CreditsScene);
        world.RunFrames(30);
        Assert.NotNull(world.Find("/" + EndKing.CreditsScene + "/Credits")!.Get<EndGame>());
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
