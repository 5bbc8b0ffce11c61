using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Game.Tests.Sample;

/// <summary>A new game brought to the cellar: the player stands at the home trail's end until the cellar streams in.</summary>
internal static class SampleCellarStart
{
    /// <summary>
    /// Boots a new game, with the home trail's four abilities unless told otherwise, and waits at the trail's end for the
    /// cellar; with <paramref name="atCellarStart"/>, the player then stands at the cellar's start with the cellar on.
    /// </summary>
    public static World Boot(LogCapture log, bool abilities = true, bool atCellarStart = true, string? data = null)
    {
        var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data });
        if (abilities)
        {
            var template = world.Resources.Load<Entity>("Templates/Player")!.Get<Player>()!;
            (template.haveGlove, template.haveBlink, template.haveSuit, template.haveStaff) = (true, true, true, true);
        }

        GameWorld.BootNewGame(world);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands");
        var pipe = world.Find("/101Home/AbilityTrail/ReturnPipe")!;
        Player.player!.Entity.Position = pipe.Position with { X = pipe.Position.X - 3f, Y = pipe.Position.Y - 0.14f };
        world.RunFramesUntil(() => world.Find("/102Cellar") is not null, 600, "the cellar streams in");
        if (atCellarStart)
        {
            Player.player!.Entity.Position = world.Find("/102Cellar/Markers/CellarStart")!.Position;
            world.RunFramesUntil(() => world.Find("/102Cellar")!.Get<Scene>()!.turnedOn, 120, "the cellar turns on");
        }

        world.RunFrames(30);
        return world;
    }
}
