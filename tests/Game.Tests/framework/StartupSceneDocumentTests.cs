/*
 * Loads the start-up scenes from the repository's own content, each in a new TestWorld, and runs
 * at most five frames until the load is done before checking the scene or the references inside
 * it.
 */
using Brassholm.Composition;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class StartupSceneDocumentTests
{
    [Theory]
    [InlineData("FirstScreen")]
    [InlineData("ConsoleLoadingScreen")]
    [InlineData("100 Menu Cutscene")]
    [InlineData("101Home")]
    public void Each_start_up_scene_document_loads_cleanly(string name)
    {
        using var t = new TestWorld(repositoryContent: true);
        var op = t.Scenes.LoadAsync(name);
        t.World.RunFramesUntil(() => op.IsDone, 5);

        // Being done says only that the load has ended, so success is checked separately.
        Assert.False(op.Failed);
        Assert.Same(op.Scene, t.Scenes.ActiveScene);
        Assert.NotNull(t.World.Find("/" + name));
    }

    [Fact]
    public void The_first_screen_wires_its_popup_texts_to_the_popups_objects()
    {
        using var t = new TestWorld(repositoryContent: true);
        var op = t.Scenes.LoadAsync("FirstScreen");
        t.World.RunFramesUntil(() => op.IsDone, 5);
        var screen = t.World.FindOfType<DownloadObbExample>()!;

        Assert.Same(screen.PermissionPopupDenied, screen.tmpTextDenied!.Entity.Parent);
        Assert.Same(screen.PermissionPopupDenied, screen.tmpTextNow!.Entity.Parent);
        Assert.Same(screen.PermissionPopupDenied, screen.tmpTextLater!.Entity.Parent);
        // All three share one parent, so the parent checks would miss swapped references; the
        // names tell them apart.
        Assert.Equal(["Message", "Now", "Later"], [screen.tmpTextDenied.Entity.Name, screen.tmpTextNow.Entity.Name, screen.tmpTextLater.Entity.Name]);
        Assert.All([screen.tmpText!, screen.tmpTextYes!, screen.tmpTextNo!], text => Assert.Same(screen.PermissionPopup, text.Entity.Parent));
        // The popup has to start hidden, as it is shown only on a refusal.
        Assert.False(screen.PermissionPopupDenied!.ActiveSelf);
    }
}
