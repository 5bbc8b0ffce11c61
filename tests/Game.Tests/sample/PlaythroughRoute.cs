using System;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Menus;
using Brassholm.Players;
using Brassholm.Triggers;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// The sample world's route played by keys on conditions, as the sample tests of each stretch play it, from the
/// trail's checkpoint to the main menu after the credits, in one stretch from each checkpoint to the next, so that a game
/// loaded at any of them plays on the same way. Between stretches the player stops and stands a while, so
/// that a replay a few frames off starts each stretch from rest as well; jumps start from against what they clear, and
/// walks whose length matters start from against a wall.
/// </summary>
internal static partial class PlaythroughRoute
{
    private const int D = 'd';
    private const int Rest = 40;

    // Frames a key is held on after what it was held for has happened, where holding on does no harm.
    private const int Margin = 10;

    // Frames of a held jump, well past the reach of any short one.
    private const int FullJump = 24;

    public static void FromTheTrail(PlaythroughRecorder keys)
    {
        FromTrail(keys);
        FromCellar(keys);
        FromGarden(keys);
        FromWell(keys);
        FromKeep(keys);
        FromFurnaceDoor(keys);
        FromFoundryDoor(keys);
    }

    /// <summary>
    /// Home from its start: onto the ledge platform west of the start and up into the pipe above it, which leads to the
    /// trail's checkpoint. The recorded script keeps its own keys for this stretch, composed by hand.
    /// </summary>
    public static void FromStart(PlaythroughRecorder keys)
    {
        var world = keys.World;
        StandStill(keys);
        var platform = world.Find("/101Home/Geometry/LedgePlatform")!;
        var top = platform.Position.Y + (platform.LocalScale.Y / 2);
        keys.Down('a');
        keys.Until(() => P.byWall, 300, "at the ledge platform");
        keys.Down('w');
        keys.Tap(KeyCodes.Space, 3);
        keys.Until(() => P.Grounded && P.Entity.Position.Y > top, 300, "on the ledge platform");
        keys.UpAll();
        StandStill(keys);
        var trail = world.Find("/101Home/Checkpoints/Trail")!.Get<Checkpoint>();
        keys.Tap(KeyCodes.Space, 3);
        keys.Until(() => P.Entity.Position.Y > 10, 300, "the pipe to the trail");
        keys.Down(D);
        keys.Until(() => P.checkpoint == trail, 300, "the trail's checkpoint");
        keys.UpAll();
    }

    /// <summary>From the trail's checkpoint, its four abilities and on to the cellar's checkpoint.</summary>
    public static void FromTrail(PlaythroughRecorder keys)
    {
        Trail(keys);
        IntoTheCellar(keys);
    }

    /// <summary>From the cellar's checkpoint through its puzzles to the garden's checkpoint.</summary>
    public static void FromCellar(PlaythroughRecorder keys)
    {
        Cellar(keys);
        IntoTheGarden(keys);
    }

    /// <summary>From the garden's checkpoint through its puzzles to the well's checkpoint.</summary>
    public static void FromGarden(PlaythroughRecorder keys)
    {
        Garden(keys);
        IntoTheWell(keys);
    }

    /// <summary>
    /// The ability trail from its checkpoint: the glove, the boots, a blink through the pale wall and one from the pit's
    /// edge onto the target, the hood and the staff, its beam and the cloak tried out, and a wait until the staff's
    /// popup has faded, so that each popup is read alone.
    /// </summary>
    public static void Trail(PlaythroughRecorder keys)
    {
        var world = keys.World;
        StandStill(keys);
        var wall = world.Find("/101Home/AbilityTrail/ThinWall")!.Position.X;
        keys.Down(D);
        keys.Until(() => P.haveBlink && !P.buttons!.blocked && P.byWall && X > wall - 1, 900, "at the pale wall with the boots");
        keys.Up(D);
        keys.Run(Rest);
        keys.Tap(KeyCodes.UpArrow, 2);
        StandStill(keys);

        var pitEdge = world.Find("/101Home/Markers/PitEdge")!.Position.X;
        keys.Down(D);
        keys.Until(() => X > pitEdge, 300, "at the pit's edge");
        keys.Up(D);
        StandStill(keys);
        keys.Until(() => P.CanBlinkCooldown, 120, "the blink ready");
        keys.Tap(KeyCodes.UpArrow, 2);
        StandStill(keys);
        if (X < world.Find("/101Home/AbilityTrail/BlinkTarget")!.Position.X - 0.5f)
        {
            throw new Xunit.Sdk.XunitException("the blink fell short of the target at " + X);
        }

        keys.Down(D);
        keys.Until(() => P.haveStaff, 1200, "the hood and the staff");
        keys.Up(D);
        keys.Until(() => !P.buttons!.blocked, 300, "the staff grab ends");
        StandStill(keys);

        // The staff's beam and the cloak, as their signs say, while the staff's popup fades.
        keys.Tap(KeyCodes.RightArrow, 30);
        keys.Run(55);
        keys.Tap(KeyCodes.DownArrow, 2);
        keys.Run(48);
        keys.Tap(KeyCodes.DownArrow, 2);
        keys.Run(300);
    }

    // From the trail's end, a jump over the pipe back home into the pipe to the cellar, and on to the cellar's checkpoint.
    private static void IntoTheCellar(PlaythroughRecorder keys)
    {
        var world = keys.World;
        var pipe = world.Find("/101Home/AbilityTrail/ReturnPipe")!.Position.X;
        keys.Down(D);
        keys.Until(() => X > pipe - 2.0f, 600, "before the pipe home");
        keys.Down(KeyCodes.Space);
        keys.Until(() => P.Entity.Position.Y < 10, 300, "the pipe to the cellar");
        keys.Up(KeyCodes.Space);
        keys.Until(() => P.checkpoint?.Entity.Path == "/102Cellar/Checkpoints/CellarStart", 600, "the cellar's checkpoint");
    }

    private static void Cellar(PlaythroughRecorder keys)
    {
        var world = keys.World;
        StandStill(keys);

        // The positive field lifts the cloaked player over the high wall.
        keys.Down(D);
        keys.Until(() => P.byWall, 300, "at the high wall");
        keys.Run(Margin);
        keys.Tap(KeyCodes.DownArrow, 2);
        keys.Down(KeyCodes.RightArrow);
        keys.Until(() => X > world.Find("/102Cellar/Puzzles/FieldLift/HighWall")!.Position.X + 0.6f, 300, "over the wall");
        keys.Run(Margin);
        keys.Up(KeyCodes.RightArrow);
        Reach(keys, "/102Cellar/Markers/AfterFieldLift");

        // Back against the high wall first, so that the walk to the pit's edge starts from the same place however the
        // player came down from the lift.
        keys.Down('a');
        keys.Until(() => P.byWall && X < world.Find("/102Cellar/Markers/AfterFieldLift")!.Position.X, 300, "back at the high wall");
        keys.Run(Margin);
        StandStill(keys);

        // The negative field lifts the player from the pit's edge onto the walkway.
        keys.Down(D);
        keys.Until(() => X > 123.4f, 300, "at the pit's edge");
        keys.Up(D);
        keys.Down(KeyCodes.LeftArrow);
        keys.Until(() => P.Entity.Position.Y > world.Find("/102Cellar/Puzzles/HighWalk/Walkway")!.Position.Y + 0.9f, 300, "above the walkway");
        keys.Down(D);
        keys.Until(() => X > 127, 300, "on the walkway");
        keys.Run(Margin);
        keys.Up(KeyCodes.LeftArrow);
        Reach(keys, "/102Cellar/Markers/AfterHighWalk");

        // The beam charges the box, the field lifts it into the shaft, and the passage under it is free.
        var box = world.Find("/102Cellar/Puzzles/BoxLift/Box")!;
        keys.Down(D);
        keys.Until(() => X > box.Position.X - 1.5f, 300, "before the box");
        keys.Up(D);
        keys.Run(Rest);
        keys.Tap(KeyCodes.DownArrow, 2);
        keys.Run(20);
        keys.Down(KeyCodes.RightArrow);
        keys.Until(() => box.Get<IndependentAttractor>()!.charge == Charge.Positive, 60, "the beam charges the box");
        keys.Run(Margin);
        keys.Up(KeyCodes.RightArrow);
        keys.Until(() => box.Position.Y > 2, 300, "the box rises into the shaft");
        keys.Run(Rest);
        keys.Down(D);
        keys.Until(() => P.byWall, 300, "at the stub");
        keys.Run(Margin);

        // The shaft's foot leaves little headroom over the stub, so the hop is low; two more hops on the way catch one
        // that fell short, and cost nothing once past.
        for (var hop = 0; hop < 3; hop++)
        {
            keys.Tap(KeyCodes.Space, 10);
            keys.Run(30);
        }

        Reach(keys, "/102Cellar/Markers/AfterBoxLift");

        ClimbSteps(keys, "/102Cellar/SetPieces/ExitStair", "/102Cellar/SetPieces/ExitFloor");
        Reach(keys, "/102Cellar/Markers/CellarEnd");
    }

    private static void IntoTheGarden(PlaythroughRecorder keys)
    {
        var world = keys.World;
        keys.Down(D);
        keys.Until(() => world.Find("/103Garden/Checkpoints/GardenStart") is { } mark && X > mark.Position.X, 900, "the garden's checkpoint");
    }

    private static void Garden(PlaythroughRecorder keys)
    {
        var world = keys.World;
        StandStill(keys);

        WalkPast(keys, "/103Garden/Markers/AfterNamedRelay");

        // The timer holds the slab up a while after the plate: the player waits at it.
        var slab = world.Find("/103Garden/Puzzles/DelayDoor/Slab")!;
        keys.Down(D);
        keys.Until(() => !slab.ActiveSelf, 600, "the delayed door opens");
        keys.Run(Rest);
        WalkPast(keys, "/103Garden/Markers/AfterDelayDoor");

        // The crate rises to the magnet the plate charged and the progress gate opens.
        WalkPast(keys, "/103Garden/Markers/AfterProgressGate");
        keys.Run(Rest);

        // The scroll lies on the path; the secret hangs above it.
        WalkPast(keys, "/103Garden/Markers/BelowSecret");
        var secret = world.Find("/103Garden/Puzzles/Secret/Pickup")!;
        JumpRight(keys, () => !secret.ActiveSelf, "the jump takes the secret scroll");
        StandStill(keys);

        WalkPast(keys, "/103Garden/Markers/BeforeExitStair");
        ClimbSteps(keys, "/103Garden/Geometry/ExitStair", "/103Garden/Geometry/ExitStep");
        Reach(keys, "/103Garden/Markers/GardenEnd");
    }

    private static void IntoTheWell(PlaythroughRecorder keys)
    {
        var world = keys.World;
        keys.Down(D);
        keys.Until(() => world.Find("/104Well/Checkpoints/WellStart") is { } mark && X > mark.Position.X, 900, "the well's checkpoint");
    }

    /// <summary>From the well's checkpoint over the ice, the ramp and the mossy pillar, and down the pipe to the keep's checkpoint.</summary>
    public static void FromWell(PlaythroughRecorder keys)
    {
        StandStill(keys);
        ClimbSteps(keys, "/104Well/Surfaces/Ice", "/104Well/Surfaces/Ramp", "/104Well/Surfaces/MossPillar");
        IntoTheKeep(keys);
    }

    // Back up in the well from the keep: on, pushing the cart to its stop and hopping over it, to the crown, its end
    // sequence, the credits and the main menu after them.
    private static void Ending(PlaythroughRecorder keys)
    {
        var world = keys.World;
        var cart = world.Find("/104Well/WellRoom/Cart")!;
        var cartBody = cart.Get<PhysicsBody>()!;
        var stop = world.Find("/104Well/WellRoom/CartStop")!.Position.X;
        keys.Down(D);
        keys.Until(() => cart.Position.X > stop - 1 && P.byWall && MathF.Abs(cartBody.Velocity.X) < 0.05f, 1800, "the cart pushed against its stop");
        ClimbSteps(keys, "/104Well/WellRoom/Cart");
        var ending = world.Find("/104Well/Puzzles/Crown")!.FindChild("Ending")!;
        keys.Down(D);
        keys.Until(() => ending.ActiveSelf, 1800, "the crown's end sequence");

        // The end sequence holds the player however the keys are held.
        keys.Run(90);
        keys.UpAll();
        keys.Until(() => world.Find("/" + EndKing.CreditsScene + "/Credits") is not null, 60 * 30, "the credits");
        keys.Run(Rest);
        keys.Tap(KeyCodes.Space, 1);
        keys.Until(() => world.Find(GameWorld.MainMenuManager)?.Get<QuorlGUIManager>() is { activeButtonSet: MenuSet.MainSet }, 600, "the main menu after the credits");
        keys.Run(Rest);
    }

    private static Player P => Player.player!;

    private static float X => P.Entity.Position.X;

    // Lets every key go and waits until the player stands still on the ground.
    internal static void StandStill(PlaythroughRecorder keys)
    {
        keys.UpAll();
        keys.Until(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 300, "the player stands");
        keys.Run(Rest);
    }

    // Walks into each box in the way and jumps from against it, so that the jump does not hang on when the player gets
    // there, holding the jump until past the box's west edge; a box the walk steps onto by itself needs no jump.
    private static void ClimbSteps(PlaythroughRecorder keys, params string[] steps)
    {
        foreach (var step in steps)
        {
            var box = keys.World.Find(step)!;
            var edge = box.Position.X - (box.LocalScale.X / 2);
            keys.Down(D);
            keys.Until(() => (P.byWall && X > edge - 1f) || X > edge + 0.4f, 600, "at " + step);
            if (X > edge + 0.4f)
            {
                continue;
            }

            keys.Run(Margin);
            keys.Down(KeyCodes.Space);
            keys.Until(() => X > edge + 0.4f, 60, "onto " + step + " from " + P.Entity.Position);
            keys.Up(KeyCodes.Space);
        }
    }

    // A jump to the right held until what it is for has happened, and at least a full jump's time, so that a jump
    // reaching its goal a little later in a replay is not cut short; then every key is let go.
    private static void JumpRight(PlaythroughRecorder keys, System.Func<bool> reached, string what)
    {
        keys.Down(D);
        keys.Down(KeyCodes.Space);
        var held = keys.Until(reached, 120, what);
        keys.Run(Math.Max(0, FullJump - held));
        keys.UpAll();
    }

    // Holds the right key until the player stands past the marker, then stops.
    private static void Reach(PlaythroughRecorder keys, string marker)
    {
        var x = keys.World.Find(marker)!.Position.X;
        keys.Down(D);
        keys.Until(() => X > x && P.Grounded, 600, marker);
        if (P.dying)
        {
            throw new Xunit.Sdk.XunitException("the player died on the way to " + marker);
        }

        StandStill(keys);
    }

    private static void WalkPast(PlaythroughRecorder keys, string marker)
    {
        var x = keys.World.Find(marker)!.Position.X;
        keys.Down(D);
        keys.Until(() => X > x, 600, "the player walks past " + marker);
        StandStill(keys);
    }
}
