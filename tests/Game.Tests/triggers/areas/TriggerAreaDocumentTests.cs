/*
 * Loads a scene from JSON in which areas and compounds are linked by reference, and checks that
 * each compound receives the bodies found by its linked area. The scene is written to a temporary
 * content folder that serves as the fixture's content root, and the folder is deleted even when an
 * assertion fails. Bodies are added after the load, one at each area.
 */
using System.IO;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class TriggerAreaDocumentTests
{
    // The compound's object carries an area of its own, linked to it in the document; a crate area elsewhere in the
    // scene is linked to a crate compound that lists it as a preset child.
    private const string Document = """
        {
          "name": "Links",
          "children": [
            { "name": "Top", "layer": 11,
              "components": [
                { "type": "BoxShape", "fields": { "size": [4, 4], "trigger": true } },
                { "type": "RecordingTriggerArea", "fields": { "areaCompound": { "ref": "Top#RecordingTriggerCompound" } } },
                { "type": "RecordingTriggerCompound" } ] },
            { "name": "Crates", "components": [ { "type": "RecordingCrateCompound",
                "fields": { "childAreas": [ { "ref": "Far#RecordingCrateArea" } ] } } ] },
            { "name": "Far", "position": [10, 0], "layer": 11,
              "components": [
                { "type": "BoxShape", "fields": { "size": [4, 4], "trigger": true } },
                { "type": "RecordingCrateArea", "fields": { "areaCompound": { "ref": "Crates#RecordingCrateCompound" } } } ] }
          ]
        }
        """;

    [Fact]
    public void Links_set_in_scene_data_make_an_area_report_to_a_compound_it_would_not_find()
    {
        var content = Directory.CreateTempSubdirectory("trigger-links-");
        try
        {
            // The file sits in the "scenes" folder under the scene's name, which is how
            // Load("Links") finds it.
            Directory.CreateDirectory(Path.Combine(content.FullName, "scenes"));
            File.WriteAllText(Path.Combine(content.FullName, "scenes", "Links.json"), Document);
            // Declared inside the try block, so the fixture is disposed before the finally block
            // deletes the folder it reads from.
            using var fixture = new AreaFixture(contentRoot: content.FullName);
            fixture.World.Scenes.Load("Links", SceneLoadMode.Additive);
            fixture.World.RunFrame();
            var near = fixture.Body<TrackedCrate>("Near", 0);
            // Far's box is 4 wide around x = 10, so this crate is out of Top's reach, as Near is
            // out of Far's; each compound must list exactly one.
            var far = fixture.Body<TrackedCrate>("FarCrate", 10);
            fixture.World.RunFramesUntil(0.1);

            var top = fixture.World.Find("/Links/Top")!;
            Assert.Equal([near], top.Get<RecordingTriggerCompound>()!.suspects);
            var crates = fixture.World.Find("/Links/Crates")!.Get<RecordingCrateCompound>()!;
            Assert.Equal([far], crates.suspects);
            // The link is given from both sides, in childAreas and in areaCompound, and the area
            // must still be listed once.
            Assert.Equal([fixture.World.Find("/Links/Far")!.Get<RecordingCrateArea>()!], crates.childAreas);
            // An unresolved reference could leave the lists plausible, so the log is checked for
            // warnings as well.
            Assert.DoesNotContain(fixture.Capture.Entries, e => e.Level >= LogLevel.Warning);
        }
        finally
        {
            content.Delete(recursive: true);
        }
    }
}
