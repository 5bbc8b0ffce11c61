using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;

namespace Brassholm.Game.Tests.Menus;

/// <summary>
/// A small menu on a headless world: a manager, a perspective camera ten units in front of the elements' plane, and
/// buttons A (0, 0), B (0, 1), C (0, 3) and D (1, 0) two units apart, with clips of 0.2 s to flip and 0.1 s to hover
/// and change. The world's random source is seeded, so flip-in delays repeat.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public const float FlipLength = 0.2f;
    public const float HoverLength = 0.1f;

    public MenuFixture(bool pausedGame = false, bool openAutomatically = true, Action<EntityBuilder>? more = null, bool content = false)
    {
        Test = new TestWorld(repositoryContent: content);
        Test.Expect("START WAS CALLED!");
        Test.Expect("OPEN MENU ON ITS WAY");
        Test.Expect("SHOW BUTTON SET WILL CALL NOW");
        Test.Expect("WILL SHOW BUTTON SET");
        Test.Expect("Resource Standard/SoundConfig: not found");
        Test.Expect("Resource Standard/GamepadMappings: not found");
        Test.Scenes.Register("Menu", scene =>
        {
            Entity? elements = null;
            Camera? camera = null;
            scene.Root.Child("Camera", c => c.At(0, 0, -10).Tag(MainCamera.Tag).Add<Camera>(cam => camera = cam));
            scene.Root.Child("Elements", e =>
            {
                elements = e.Entity;
                Button(e, "A", 0, 0, new Vector2(0, 2));
                Button(e, "B", 0, 1, new Vector2(0, 0));
                Button(e, "C", 0, 3, new Vector2(0, -4));
                Button(e, "D", 1, 0, new Vector2(3, 2));
                more?.Invoke(e);
            });
            scene.Root.Child("Manager", m => m.Add<QuorlGUIManager>(q =>
            {
                q.menuSceneParent = elements;
                q.menuCamera = camera;
                q.depthAnchorObject = elements;
                q.pausedGame = pausedGame;
                q.openAutomatically = openAutomatically;
            }));
        });
        Test.Scenes.Load("Menu");
        Test.RunFrames(2);
        Manager = World.FindOfType<QuorlGUIManager>()!;
    }

    public TestWorld Test { get; }

    public World World => Test.World;

    public QuorlGUIManager Manager { get; }

    public CountingButton this[string name] => World.Find("/Menu/Elements/" + name)!.Get<CountingButton>()!;

    public void Dispose() => Test.Dispose();

    /// <summary>A button with its clip players, label and hit area at the position on the elements' plane.</summary>
    public static void Button(EntityBuilder parent, string name, int x, int y, Vector2 at, Action<CountingButton>? setup = null) =>
        parent.Child(name, b => b.At(at.X, at.Y)
            .Add<TextDrawable>()
            .Add<PropertyClipPlayer>(p =>
            {
                p.PlayDefaultOnStart = false;
                p.AddClip(Clip("button_pop_in", FlipLength, 0, 1));
                p.AddClip(Clip("button_pop_out", FlipLength, 1, 0));
                p.AddClip(Clip("button_change", HoverLength, 1, 1.2f));
            })
            .Add<GUIAnimate>()
            .Add<CountingButton>(q =>
            {
                q.xIndex = x;
                q.yIndex = y;
                q.function = ButtonFunction.RateUs;
                q.textContainer = q.Entity.Get<TextDrawable>();
                setup?.Invoke(q);
            })
            .Child("AnimationContainer", a => a.Child("SelectionAnimationContainer", s => s
                .Add<PropertyClipPlayer>(p =>
                {
                    p.PlayDefaultOnStart = false;
                    p.AddClip(Clip("button_over", HoverLength, 1, 1.1f));
                })
                .Add<GUIAnimate>())));

    public static PropertyClip Clip(string name, double length, float from, float to) =>
        new(name, [new PropertyBinding("", PropertyTarget.ScaleX, HermiteCurve.Linear(0, from, length, to))], length: length);

    /// <summary>Runs frames until the menu takes input, failing after two seconds.</summary>
    public void RunUntilUnlocked()
    {
        World.RunFramesUntil(() => !Manager.allInputLocked, 120, "the menu's input lock released");

        // Select and back count only once seen released with the menu taking input.
        World.RunFrame();
    }

    /// <summary>The pointer's screen position over the world point on the elements' plane.</summary>
    public void PointAt(Vector3 world)
    {
        var screen = Manager.menuCamera!.WorldToScreen(world);
        World.Input.Feed.MouseMove(screen.X, screen.Y);
    }

    public void Press(int code)
    {
        World.Input.Feed.KeyDown(code);
        World.RunFrame();
        World.Input.Feed.KeyUp(code);
        World.RunFrame();
    }

    public List<string> Errors() => Test.Messages(LogLevel.Error);
}

/// <summary>A button that counts its presses before calling its manager's operation.</summary>
internal sealed class CountingButton : QuorlGUIButton
{
    public int presses;

    public override void Function()
    {
        presses++;
        base.Function();
    }
}
