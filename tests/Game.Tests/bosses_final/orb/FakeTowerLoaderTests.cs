/*
 * Loads a tower scene through FakeTowerLoader in a test world and checks where the tower ends up
 * once the loader has gone. World registers a scene whose root carries a FakeOrbTower, Host puts
 * the loader under a host root, and the tests run frames until the loader no longer exists. One
 * test lets the load finish, one destroys the host during it, and one registers a scene that has
 * no tower component.
 */
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class FakeTowerLoaderTests
{
    [Fact]
    public void After_the_load_the_loaded_tower_is_a_child_of_the_host_root_and_the_loader_is_gone()
    {
        using var test = World();
        var (host, loader) = Host(test);
        test.World.RunFramesUntil(() => test.World.Find("/" + FakeTowerLoader.TowerScene) is not null, 10, "the tower scene arrives");

        // A tower that wakes after the loaded one does not take its place.
        var decoy = test.World.CreateEntity("Decoy");
        decoy.Add<FakeOrbTower>();
        // The static instance now points at the decoy, so a loader that found its tower through it
        // would move the wrong entity under the host.
        Assert.Same(decoy, FakeOrbTower.instance);
        test.World.RunFramesUntil(() => !loader.Exists(), 5, "the loader removes itself");

        var tower = host.FindChild(FakeTowerLoader.TowerScene);
        Assert.NotNull(tower);
        Assert.NotNull(tower!.FindChild("Spire"));
        Assert.Null(decoy.Parent);

        // The host alone is destroyed, so the tower can only disappear with it as its child. The
        // decoy has no parent and must be destroyed separately, or it could still be the instance
        // checked below.
        host.Destroy();
        decoy.Destroy();
        test.World.RunFrame();
        Assert.False(tower.Exists());
        Assert.Null(FakeOrbTower.instance);
    }

    [Fact]
    public void With_the_host_root_destroyed_during_the_load_the_tower_is_destroyed_as_soon_as_the_load_finishes()
    {
        using var test = World();
        var (host, loader) = Host(test);
        host.Destroy();
        test.World.RunFrame();
        Assert.False(host.Exists());
        Assert.True(loader.Exists(), "the loader left the host before it went");

        test.World.RunFramesUntil(() => !loader.Exists(), 10, "the loader removes itself");
        Assert.Null(test.World.Find("/" + FakeTowerLoader.TowerScene));
        Assert.Null(FakeOrbTower.instance);
    }

    [Fact]
    public void A_tower_scene_without_a_tower_is_reported_and_the_loader_still_goes()
    {
        using var test = new TestWorld();
        test.Scenes.Register(FakeTowerLoader.TowerScene, s => s.Root.Child("Spire"));
        test.Expect("holds no FakeOrbTower");
        var (_, loader) = Host(test);
        test.World.RunFramesUntil(() => !loader.Exists(), 10, "the loader removes itself");
        Assert.Contains(test.Messages(LogLevel.Error), m => m.Contains("holds no FakeOrbTower", System.StringComparison.Ordinal));
    }

    private static TestWorld World()
    {
        var test = new TestWorld();
        test.Scenes.Register(FakeTowerLoader.TowerScene, s => s.Root.Add<FakeOrbTower>().Child("Spire"));
        return test;
    }

    private static (Entity Host, FakeTowerLoader Loader) Host(TestWorld test)
    {
        var host = test.World.CreateEntity("912OrbShaft");
        var loader = test.World.CreateEntity("TowerLoader", host).Add<FakeTowerLoader>();
        return (host, loader);
    }
}
