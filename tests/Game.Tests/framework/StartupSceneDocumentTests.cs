using Brassholm.Engine.Tests;
using Xunit;

namespace Brassholm.Game.Tests;

[Collection(GameStatics.Name)]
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
        t.RunUntil(() => op.IsDone, 5);

        Assert.False(op.Failed);
        Assert.Same(op.Scene, t.Scenes.ActiveScene);
        Assert.NotNull(t.World.Find("/" + name));
    }
}
