using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>
/// The end of the game. Placed in the credits (no <see cref="source"/>) it waits for a confirming control, records the
/// finished game, carries the end music over to the menu and returns there; made at run time with a source it is one
/// of those music objects, which leaves once its sound has stopped.
/// </summary>
public partial class EndGame : Behavior
{
    /// <summary>The position of the music channel whose sound is carried to the menu.</summary>
    public const int CarriedChannel = 7;

    /// <summary>The objects carrying the ending music across the return to the menu; each leaves when its sound stops.</summary>
    public static List<EndGame> transitionObjects => WorldSlot<WorldStatics>.Value.transitionObjects;

    /// <summary>The music this object carries; empty on the credits controller.</summary>
    public SoundSource? source;

    /// <summary>The credits controller has started the return to the menu.</summary>
    [NotSerialized]
    public bool loadingMenu;

    // Set on the objects made by SaveOperation, so that one without a sound source is still a music object and never
    // a second credits controller, which would end the game again from the menu.
    private bool carried;

    /// <summary>True while a transition object still exists; destroyed entries count as gone.</summary>
    public static bool AnyTransitionObject()
    {
        foreach (var entry in transitionObjects)
        {
            if (entry.Exists())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Detaches every source object of the music channel and keeps it, playing out once, across the next load.</summary>
    public static void SaveOperation()
    {
        if (AmbienceController.controllers.Count <= CarriedChannel || AmbienceController.controllers[CarriedChannel] is not { } channel || !channel.Exists())
        {
            return;
        }

        var children = new List<Entity>(channel.Entity.Children);
        foreach (var child in children)
        {
            child.SetParent(null);
            var carrier = child.Add<EndGame>();
            carrier.carried = true;
            carrier.source = child.Get<SoundSource>();
            if (carrier.source is { } sound)
            {
                sound.Loop = false;
            }

            child.KeepAcrossLoads = true;
            transitionObjects.Add(carrier);
        }
    }

    protected override void OnStep()
    {
        if (carried || source is not null)
        {
            if (!source.Exists() || !source!.IsPlaying)
            {
                transitionObjects.Remove(this);
                Entity.Destroy();
            }

            return;
        }

        // The return runs once, in the frame the confirm is first seen.
        if (BrassholmInput.GetKeyConfirmAny())
        {
            ReturnToMenu();
        }
    }

    /// <summary>Records the finished game and goes back to the menu scene; once only.</summary>
    public void ReturnToMenu()
    {
        if (loadingMenu || carried || source is not null)
        {
            return;
        }

        loadingMenu = true;
        EventSystem.ReportGameCompleted((float)SavedGame.GetGameTime(), SavedGame.IsNewGamePluss(), true);
        SavedGame.SaveEndGame();
        SaveOperation();
        Scene.allScenes.Clear();
        World.Scenes.Load(StartupScenes.MenuScene);
    }

    // Whatever destroys a music object, it no longer holds the menu's wait.
    protected override void OnDestroy() => transitionObjects.Remove(this);

    private sealed class WorldStatics
    {
        public readonly List<EndGame> transitionObjects = [];
    }
}

/// <summary>Removes the end music objects still left when it is destroyed.</summary>
public sealed class EndGameRemover : Behavior
{
    protected override void OnDestroy()
    {
        foreach (var entry in EndGame.transitionObjects.ToArray())
        {
            if (entry.Exists())
            {
                entry.Entity.Destroy();
            }
        }
    }
}

/// <summary>A fade that the ordinary ending fades in together with all others.</summary>
public sealed class EndFade : Behavior
{
    /// <summary>The registered end fades, in the order they woke.</summary>
    public static List<EndFade> endFades => WorldSlot<WorldStatics>.Value.endFades;

    /// <summary>The fade.</summary>
    public Fade? fade;

    /// <summary>Fades in every registered end fade, in order.</summary>
    public static void FadeInAll()
    {
        foreach (var end in endFades.ToArray())
        {
            end.fade?.FadeInn();
        }
    }

    protected override void OnWake() => endFades.Add(this);

    protected override void OnDestroy() => endFades.Remove(this);

    private sealed class WorldStatics
    {
        public readonly List<EndFade> endFades = [];
    }
}
