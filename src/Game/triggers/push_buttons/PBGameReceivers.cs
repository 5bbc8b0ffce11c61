using System.Globalization;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>
/// A receiver that blocks the player's input with nothing held and, while a game runs, can block or unblock the pause
/// menu (blocking wins when both are set).
/// </summary>
public class PBInputBlocker : Behavior, IPBListener
{
    /// <summary>Block the pause menu.</summary>
    public bool blockMenuLoader;

    /// <summary>Unblock the pause menu, unless it is also to be blocked.</summary>
    public bool unblockMenuLoader;

    /// <inheritdoc/>
    public void OnPushButton()
    {
        PlayerInputController.controller?.BlockNone();
        if (Port<IGameSession>.Of(World) is not { } session)
        {
            return;
        }

        if (blockMenuLoader)
        {
            session.MenuBlocked = true;
        }
        else if (unblockMenuLoader)
        {
            session.MenuBlocked = false;
        }
    }
}

/// <summary>A receiver that gives an attractor a charge.</summary>
public class PBSetCharge : Behavior, IPBListener
{
    /// <summary>The charge given.</summary>
    public Charge charge;

    /// <summary>The attractor charged.</summary>
    public Attractor? target;

    /// <inheritdoc/>
    public void OnPushButton()
    {
        if (target.Exists())
        {
            target!.SetCharge(charge);
        }
        else
        {
            Receivers.WarnMissing(this, "attractor");
        }
    }
}

/// <summary>A receiver that forgets the live scenes and loads one scene in place of everything loaded.</summary>
public class PBSceneLoader : Behavior, IPBListener
{
    /// <summary>The scene loaded.</summary>
    public string sceneName = string.Empty;

    /// <inheritdoc/>
    public void OnPushButton()
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            Receivers.WarnMissing(this, "scene name");
            return;
        }

        Scene.allScenes.Clear();
        World.Scenes.Load(sceneName);
    }
}

/// <summary>A receiver that records a barrier as open in the saved game.</summary>
public class PBBarrierOpener : Behavior, IPBListener
{
    /// <summary>The barrier opened.</summary>
    public Barrier barrier;

    /// <inheritdoc/>
    public void OnPushButton() => SavedGame.SaveBarrierOpen(barrier);
}

/// <summary>A receiver that reports a special objective as completed to the telemetry.</summary>
public class PBReportSpecialObjective : Behavior, IPBListener
{
    /// <summary>The objective's number.</summary>
    public int objectiveNumber;

    /// <inheritdoc/>
    public void OnPushButton() => EventSystem.ReportSpecialObjectiveCompleted(objectiveNumber);
}

/// <summary>A receiver that logs the game time of every push.</summary>
public class PBDebugger : Behavior, IPBListener
{
    /// <inheritdoc/>
    public void OnPushButton() =>
        World.Log.Info("PushButton at " + ((float)World.Clock.GameTime).ToString(CultureInfo.InvariantCulture) + " seconds!", Entity);
}
