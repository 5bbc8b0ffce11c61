using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Players;

/// <summary>
/// A menu picture that warns about a connected gamepad without a known mapping. It checks when enabled and every
/// second after, and hides the picture for good once there is no gamepad, the gamepad is known, or the stored
/// controller set customises the alternative column. It never shows the picture itself.
/// </summary>
public sealed class UnknownControllerIcon : Behavior
{
    /// <summary>Seconds between checks.</summary>
    public const float CheckInterval = 1f;

    private RoutineHandle checking;

    protected override void OnEnable()
    {
        StopRoutine(checking);
        checking = StartRoutine(Checking(), nameof(Checking));
    }

    protected override void OnDisable() => StopRoutine(checking);

    /// <summary>One check; true when the picture was hidden and checking ends.</summary>
    public bool Check()
    {
        var stop = GamepadMapping.FirstGamepadName(World) is not { } name || GamepadMapping.KnownName(name);
        SettingsConfig.Load(state => stop |= state.controllerChoice is ControllerSet.Custom or ControllerSet.CustomSecond);
        if (stop && Entity.Get<Drawable>() is { } picture)
        {
            picture.Enabled = false;
        }

        return stop;
    }

    private IEnumerator<Wait> Checking()
    {
        while (!Check())
        {
            yield return Wait.Seconds(CheckInterval);
        }
    }
}
