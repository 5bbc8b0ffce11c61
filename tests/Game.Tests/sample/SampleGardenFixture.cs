using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Game.Tests;

/// <summary>
/// The shipped garden loaded on its own for a new game in slot 1, with a player standing at its entrance checkpoint.
/// </summary>
internal sealed class SampleGardenFixture : IDisposable
{
    public const string Scene = "103Garden";

    private readonly SaveWorld saves = new();

    private readonly Entity root;

    public SampleGardenFixture()
    {
        SavedGame.NewGame(1);
        World.Scenes.Load(Scene);
        World.RunFrames(2);
        root = World.Find("/" + Scene)!;
        var template = World.Resources.Load<Entity>("Templates/Player")!;
        World.Instantiate(template, Find("Markers/GardenStart").Position, Quaternion.Identity);
        World.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded() && !p.buttons!.blocked, 300, "the player stands in the garden");
        Player.player!.checkpoint = Find("Checkpoints/GardenStart").Get<Checkpoint>();
    }

    public LogCapture Log => saves.Log;

    public World World => saves.World;

    public SaveWorld Saves => saves;

    public Player Player => Player.player!;

    /// <summary>An object of the garden, inactive or not, by its path below the scene's root.</summary>
    public Entity Find(string path) => root.FindChild(path) ?? throw new InvalidOperationException("the garden has no " + path);

    /// <summary>Holds the right key until the player has passed the marker.</summary>
    public void WalkRightPast(string marker, int maxFrames = 600)
    {
        var x = Find("Markers/" + marker).Position.X;
        World.Input.Feed.KeyDown('d');
        World.RunFramesUntil(() => Player.Entity.Position.X > x, maxFrames, "the player walks past " + marker);
        World.Input.Feed.KeyUp('d');
        World.RunFrame();
    }

    /// <summary>Holds the right key and presses jump every half second until the player has passed the marker.</summary>
    public void JumpRightPast(string marker, int maxFrames = 300)
    {
        var x = Find("Markers/" + marker).Position.X;
        World.Input.Feed.KeyDown('d');
        for (var frame = 0; Player.Entity.Position.X <= x; frame++)
        {
            if (frame >= maxFrames)
            {
                throw new Xunit.Sdk.XunitException("the player did not jump past " + marker + "; it stands at " + Player.Entity.Position);
            }

            if (frame % 25 == 0)
            {
                World.Input.Feed.KeyDown(KeyCodes.Space);
            }
            else if (frame % 25 == 12)
            {
                World.Input.Feed.KeyUp(KeyCodes.Space);
            }

            World.RunFrame();
        }

        World.Input.Feed.KeyUp(KeyCodes.Space);
        World.Input.Feed.KeyUp('d');
        World.RunFrame();
    }

    public void Dispose() => saves.Dispose();
}
