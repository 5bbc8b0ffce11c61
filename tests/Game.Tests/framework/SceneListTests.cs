/*
 * Loads a scene that carries no checkpoint list, once from a JSON document and once from a builder
 * in code, and checks that touching its second checkpoint is recorded on the player and in the
 * saved game. The constructor first writes a small content folder and then creates the world on
 * top of it. Dispose takes them down in reverse order, the world before its folder.
 */
using System;
using System.IO;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

/// <summary>Scenes whose lists were never stored: the lists are complete before anything under the root reads them.</summary>
public sealed class SceneListTests : IDisposable
{
    /// <summary>
    /// Matches the "Built" scene below in child names, order and positions; both must change
    /// together, because one test expects the same result from each.
    /// </summary>
    private const string LevelDocument = """
        {
          "name": "Level",
          "components": [ { "type": "Scene" } ],
          "children": [
            { "name": "Start", "layer": 11, "position": [-4, 0, 0],
              "components": [ { "type": "BoxShape", "fields": { "trigger": true } }, { "type": "Checkpoint" } ] },
            { "name": "Gate", "layer": 11, "position": [4, 0, 0],
              "components": [ { "type": "BoxShape", "fields": { "trigger": true } }, { "type": "Checkpoint" } ] }
          ]
        }
        """;

    private readonly LogCapture log = new();
    /// <summary>
    /// A fresh directory for each test instance, so cases do not share or overwrite files.
    /// </summary>
    private readonly string content = Directory.CreateTempSubdirectory("brassholm-scenes-").FullName;
    private readonly World world;

    public SceneListTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "Level.json"), LevelDocument);

        // The scene register, and the developer switches that a development build's scenes read.
        foreach (var resource in new[] { "Standard/SceneIndexRegister", TestCenterConfig.AssetPath })
        {
            var file = Path.Combine("resources", resource + ".json");
            // File.Copy does not create missing folders, so the target's folder is made first.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, file))!);
            File.Copy(Path.Combine(GameWorld.ShippedContent, file), Path.Combine(content, file));
        }

        world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = content, FrameLengthNanoseconds = 20_000_000 });
        world.Scenes.Register("Built", static scene =>
        {
            scene.Root.Add<Scene>();
            scene.Root.Child("Start", b => b.At(-4, 0).Layer(Scene.EtheralLayer).Add<BoxShape>(box => box.trigger = true).Add<Checkpoint>());
            scene.Root.Child("Gate", b => b.At(4, 0).Layer(Scene.EtheralLayer).Add<BoxShape>(box => box.trigger = true).Add<Checkpoint>());
        });
    }

    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(content, recursive: true);
    }

    [Theory]
    [InlineData("Level")]
    [InlineData("Built")]
    public void Checkpoint_of_a_scene_without_stored_lists_is_found_and_recorded_when_touched(string name)
    {
        world.Scenes.Load(name);
        world.RunFrame();
        var gate = world.Find("/" + name + "/Gate")!.Get<Checkpoint>()!;
        var body = world.CreateEntity("Player");
        // Ten units above the checkpoints, which lie at y = 0, so the player touches neither
        // before the test moves it.
        body.Position = new Vector3(0, 10, 0);
        body.Add<PhysicsBody>().UseGravity = false;
        body.Add<BoxShape>();
        var player = body.Add<Player>();
        world.RunFrame();

        // Read before any touch, so the list must come from loading alone. Gate is the second
        // checkpoint under the root and indices start at 0, hence 1.
        Assert.Equal((name, 1, true), (gate.scene, gate.index, gate.contained));

        // The player jumps straight onto the gate and never passes Start, so the recorded index 1
        // can only come from this touch.
        player.Entity.Position = gate.Entity.Position;
        world.RunFrames(2);

        Assert.Same(gate, player.checkpoint);
        Assert.Equal(1, SavedGame.Current!.checkpointIndex);
        Assert.Empty(log.At(LogLevel.Error));
    }
}
