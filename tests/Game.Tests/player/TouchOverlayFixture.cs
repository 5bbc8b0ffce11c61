using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Game.Tests.Players;

/// <summary>Notes what the events bound to it say, with the positions they pass.</summary>
public sealed class TouchEventRecorder : Behavior
{
    public List<string> Heard { get; } = [];

    public List<Vector2> Positions { get; } = [];

    public void Note(string what) => Heard.Add(what);

    public void At(float x, float y) => Positions.Add(new Vector2(x, y));
}

/// <summary>
/// A touch overlay on a 1280 × 720 screen: an orthographic camera at z −10 seeing 17.8 × 10 world units centred on the
/// origin, the overlay's controller with the touch flags, and a player standing in for play.
/// </summary>
internal sealed class TouchOverlayFixture : IDisposable
{
    public const float HalfHeight = 5;

    public TouchOverlayFixture(
        LogCapture log, bool player = true, int width = 1280, int height = 720, long frame = 16_666_667, string? content = null)
    {
        World = content is null ? GameWorld.Create(log, frame) : GameWorld.WithContent(log, content);
        if (width != 1280 || height != 720)
        {
            World.Graphics.UseBackend(new NoneGraphicsBackend(width, height));
        }

        var camera = World.CreateEntity("OverlayCamera");
        camera.Position = new Vector3(0, 0, -10);
        Camera = camera.Add<Camera>();
        Camera.Projection = CameraProjection.Orthographic;
        Camera.OrthographicHalfHeight = HalfHeight;
        var overlay = World.CreateEntity("Overlay");
        Flags = overlay.Add<MobileTouchInput>();
        Controller = overlay.Add<TouchMobileController>();
        if (player)
        {
            AddPlayer();
        }

        World.RunFrame();
    }

    public World World { get; }

    public Camera Camera { get; }

    public TouchMobileController Controller { get; }

    public MobileTouchInput Flags { get; }

    public Player? Player { get; private set; }

    public Player AddPlayer()
    {
        var body = World.CreateEntity("Player");
        body.Position = new Vector3(0, 100, 0);
        body.Add<PhysicsBody>().UseGravity = false;
        body.Add<BoxShape>();
        body.Add<PlayerInputController>();
        Player = body.Add<Player>();
        return Player;
    }

    /// <summary>The overlay allowed and shown, as the game's screens do.</summary>
    public void Show()
    {
        Controller.EnableTouchOverlay(true);
        Controller.SetMobileButtonOverlay(true);
    }

    /// <summary>The pixel at which the camera shows the world point.</summary>
    public Vector2 Pixel(Vector2 world)
    {
        var screen = Camera.WorldToScreen(new Vector3(world, 0));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>A button with a box collider of the given size, laid out so that it stays at <paramref name="at"/>.</summary>
    public TouchMobileButton Button(string name, Vector2 at, Vector2 size, float padding = 0, Action<Entity>? parts = null)
    {
        var entity = World.CreateEntity(name);
        entity.SetActive(false);
        entity.Position = new Vector3(at, 0);
        entity.Add<BoxShape>().size = size;
        entity.Add<SpriteDrawable>();
        var button = entity.Add<TouchMobileButton>();
        button.linkedCamera = Camera;
        button.extraTouchPadding = padding;
        Place(button, at);
        parts?.Invoke(entity);
        entity.SetActive(true);
        return button;
    }

    /// <summary>Layout numbers that put the button at the world point on this screen, whatever its shape.</summary>
    public void Place(TouchMobileButton button, Vector2 at)
    {
        var pixel = Pixel(at);
        var x = (float)((Camera.PixelWidth / (double)pixel.X) - TouchMobileButton.LayoutOffsetX);
        var y = (float)((Camera.PixelHeight / (double)pixel.Y) - TouchMobileButton.LayoutOffsetY);
        (button.posX_219, button.posX_169, button.posX_43) = (x, x, x);
        (button.posY_219, button.posY_169, button.posY_43) = (y, y, y);
    }

    /// <summary>A pad with a box collider of the given size at the world point, the controller's pad.</summary>
    public TouchMobileAnalog Pad(Vector2 at, Vector2 size)
    {
        var entity = World.CreateEntity("Pad");
        entity.SetActive(false);
        entity.Position = new Vector3(at, 0);
        entity.Add<BoxShape>().size = size;
        var pad = entity.Add<TouchMobileAnalog>();
        pad.linkedCamera = Camera;
        pad.extraTouchPadding = 0;
        var picture = World.CreateEntity("Picture", entity);
        pad.spriteObject = picture;
        pad.spriteRenderer = picture.Add<SpriteDrawable>();
        entity.SetActive(true);
        Controller.analogPad = pad;
        return pad;
    }

    /// <summary>A recorder on the button noting "tap", "hold" and "release" as its position events are raised.</summary>
    public TouchEventRecorder Record(TouchMobileButton button)
    {
        var recorder = button.Entity.Add<TouchEventRecorder>();
        button.onTouched.listeners.Add(button.Entity, "Note", nameof(TouchEventRecorder), "tap");
        button.onLongTouched.listeners.Add(button.Entity, "Note", nameof(TouchEventRecorder), "hold");
        button.onReleased.listeners.Add(button.Entity, "Note", nameof(TouchEventRecorder), "release");
        button.newOnLongTouched.listeners.Add(button.Entity, "At", nameof(TouchEventRecorder));
        return recorder;
    }

    /// <summary>
    /// A state machine with a rest state and one state per trigger, named as the trigger and entered from any state when
    /// it is set; from those states any of the bools returns to rest when true.
    /// </summary>
    public static StateMachineDefinition Machine(string[] triggers, params string[] bools)
    {
        var parameters = new List<StateParameter>();
        var states = new List<MachineState> { new("rest") };
        var transitions = new List<StateTransition>();
        foreach (var name in bools)
        {
            parameters.Add(new StateParameter(name, ParameterKind.Bool));
        }

        foreach (var name in triggers)
        {
            parameters.Add(new StateParameter(name, ParameterKind.Trigger));
            states.Add(new MachineState(name));
            transitions.Add(new StateTransition(null, name, [new TransitionCondition(name, ConditionTest.Set)]));
            foreach (var back in bools)
            {
                transitions.Insert(0, new StateTransition(name, "rest", [new TransitionCondition(back, ConditionTest.IsTrue)]));
            }
        }

        return new StateMachineDefinition(parameters, states, transitions);
    }

    public void Down(long finger, Vector2 world) => World.Input.Feed.Touch(finger, TouchPhase.Began, Pixel(world).X, Pixel(world).Y);

    public void Move(long finger, Vector2 world) => World.Input.Feed.Touch(finger, TouchPhase.Moved, Pixel(world).X, Pixel(world).Y);

    public void Up(long finger, Vector2 world) => World.Input.Feed.Touch(finger, TouchPhase.Ended, Pixel(world).X, Pixel(world).Y);

    public void Frame() => World.RunFrame();

    public void Dispose() => World.Dispose();
}
