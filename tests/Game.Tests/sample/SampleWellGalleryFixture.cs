using System;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Game.Tests.Persistence;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The sample game resumed from slot 1 at the well's checkpoint with every ability, the player standing there.</summary>
internal sealed class SampleWellGalleryFixture : IDisposable
{
    public const string Scene = "104Well";

    private readonly SaveWorld saves = new();

    public SampleWellGalleryFixture()
    {
        // With the four abilities of the home trail, as a player who walked the route has them.
        SavedGame.NewGame(1);
        var gear = World.Resources.Load<Entity>("Templates/Player")!.Get<Player>()!;
        (gear.haveGlove, gear.haveBlink, gear.haveSuit, gear.haveStaff) = (true, true, true, true);
        SavedGame.SaveGear(gear);
        SavedGame.SaveCheckpoint(Scene, 0);
        GameStartup.Boot(World);
        GameWorld.LoadGameByPointer(World, Scene);
    }

    public World World => saves.World;

    public LogCapture Log => saves.Log;

    public Player Player => Player.player!;

    /// <summary>An object of the well, inactive or not, by its path below the scene's root.</summary>
    public Entity Find(string path) => World.Find("/" + Scene)!.FindChild(path) ?? throw new InvalidOperationException("the well has no " + path);

    /// <summary>An object of the gallery by its path below the gallery's root.</summary>
    public Entity Gallery(string path) => Find("Gallery/" + path);

    /// <summary>Sets the player down at a gallery marker and runs until it stands there.</summary>
    public void StandAt(string marker)
    {
        Player.Entity.Position = Gallery("Markers/" + marker).Position;
        World.RunFramesUntil(() => Player.contactAwareBody!.IsGrounded(), 120, "the player lands at " + marker);
    }

    /// <summary>Holds a key until the condition holds, with <paramref name="jumping"/> jumping as high as it can all along.</summary>
    public void Hold(int key, Func<bool> until, int maxFrames, string what, bool jumping = false)
    {
        World.Input.Feed.KeyDown(key);
        var frame = 0;
        World.RunFramesUntil(() =>
        {
            if (jumping && frame++ % 40 == 0)
            {
                World.Input.Feed.KeyDown(KeyCodes.Space);
            }
            else if (jumping && frame % 40 == 30)
            {
                World.Input.Feed.KeyUp(KeyCodes.Space);
            }

            return until();
        }, maxFrames, what);
        World.Input.Feed.KeyUp(key);
        World.Input.Feed.KeyUp(KeyCodes.Space);
        World.RunFrame();
    }

    public void Dispose() => saves.Dispose();
}
