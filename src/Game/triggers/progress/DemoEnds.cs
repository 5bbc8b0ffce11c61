using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>Loading from a demo's end screens, shared by its components.</summary>
internal static class DemoEnd
{
    /// <summary>The scene a demo ends in.</summary>
    public const string EndScene = "EndDemo";

    /// <summary>Forgets every scene and loads the named one in place of all loaded scenes.</summary>
    public static void LoadInPlace(World world, string scene)
    {
        Scene.allScenes.Clear();
        world.Scenes.Load(scene);
    }

    /// <summary>Escape was pressed or the menu control is held.</summary>
    public static bool LeaveAsked(World world) => world.Input.WentDown(KeyCodes.Escape) || BrassholmInput.GetKey(InputType.Menu);
}

/// <summary>A trigger volume that ends the demo when the player enters it.</summary>
public sealed class DemoStartTrigger : Behavior
{
    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<Player>() is not null)
        {
            DemoEnd.LoadInPlace(World, DemoEnd.EndScene);
        }
    }
}

/// <summary>Goes back to the menu a while after its scene starts, fading the view and leaving the game.</summary>
public sealed class DemoMainMenuLoader : SceneBehaviour
{
    protected override void OnWake() => StartRoutine(Leave());

    private IEnumerator<Wait> Leave()
    {
        yield return Wait.Seconds(10);
        EventSystem.ReportGameEnded();
        Port<ICameraRig>.Of(World)?.FadeIn(1, 2, true);
        World.Clock.TimeScale = 1;
        if (Port<IGameSession>.Of(World) is { } session)
        {
            session.InGame = false;
            session.DestroyMap();
        }

        yield return Wait.Seconds(0.5f);
        DemoEnd.LoadInPlace(World, StartupScenes.MenuScene);
    }
}

/// <summary>
/// The demo's end screen: four texts one after another, then Escape goes back to the menu and Space plays the movie
/// before going back. Keys pressed earlier count once the fourth text shows.
/// </summary>
public sealed class EndDemo : Behavior
{
    /// <summary>The texts, the picture and the movie.</summary>
    public Fade? text1, text2, text3, text4, image, Movie;

    /// <summary>The light of the end screen.</summary>
    public Entity? sceneLight;

    /// <summary>Space was pressed since the screen started.</summary>
    public bool spacePushed;

    /// <summary>Escape was pressed since the screen started.</summary>
    public bool escapePushed;

    protected override void OnStart() => StartRoutine(Run());

    protected override void OnStep()
    {
        spacePushed |= World.Input.WentDown(KeyCodes.Space);
        escapePushed |= World.Input.WentDown(KeyCodes.Escape);
    }

    private static void Out(Fade? fade) => fade?.FadeOut();

    private static void In(Fade? fade) => fade?.FadeInn();

    private IEnumerator<Wait> Run()
    {
        Out(text1);
        Out(text2);
        Out(text3);
        Out(text4);
        Out(Movie);
        In(text1);
        In(image);
        sceneLight?.SetActive(true);
        yield return Wait.Seconds(8);
        Out(text1);
        yield return Wait.Seconds(2);
        In(text2);
        yield return Wait.Seconds(8);
        Out(text2);
        yield return Wait.Seconds(2);
        In(text3);
        yield return Wait.Seconds(8);
        Out(text3);
        yield return Wait.Seconds(2);
        In(text4);
        yield return Wait.Seconds(2);
        while (!escapePushed && !spacePushed)
        {
            yield return Wait.Seconds(0.1f);
        }

        if (!escapePushed)
        {
            Out(text4);
            Out(image);
            sceneLight?.SetActive(false);
            yield return Wait.Seconds(2);
            In(Movie);
            yield return Wait.Seconds(60);
        }

        DemoEnd.LoadInPlace(World, StartupScenes.MenuScene);
    }
}

/// <summary>A demo end screen that returns to the menu on Escape or the menu control.</summary>
public sealed class EndDemoGreenlightPS3 : Behavior
{
    protected override void OnStep()
    {
        if (DemoEnd.LeaveAsked(World))
        {
            DemoEnd.LoadInPlace(World, StartupScenes.MenuScene);
        }
    }
}

/// <summary>A demo end screen that returns to the build's first scene while the menu control is held.</summary>
public sealed class EndDemoWiiU : Behavior
{
    protected override void OnStep()
    {
        if (BrassholmInput.GetKey(InputType.Menu))
        {
            DemoEnd.LoadInPlace(World, StartupScenes.FirstScreen);
        }
    }
}
