using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>
/// The on-screen buttons' animators: parameters are written only to a state machine that has a definition, so a
/// button without its art runs quietly.
/// </summary>
public static class ButtonAnimator
{
    /// <summary>Sets the trigger.</summary>
    public static void Fire(StateMachineRunner? animator, string trigger)
    {
        if (animator is { IsAlive: true, Definition: not null })
        {
            animator.SetTrigger(trigger);
        }
    }

    /// <summary>Sets the trigger unless the current state has the trigger's name.</summary>
    public static void FireUnlessIn(StateMachineRunner? animator, string trigger)
    {
        if (animator is { IsAlive: true, Definition: not null } && animator.CurrentStateName != trigger)
        {
            animator.SetTrigger(trigger);
        }
    }

    /// <summary>Sets a bool parameter.</summary>
    public static void SetBool(StateMachineRunner? animator, string name, bool value)
    {
        if (animator is { IsAlive: true, Definition: not null })
        {
            animator.SetBool(name, value);
        }
    }

    /// <summary>Whether the current state has this name.</summary>
    public static bool IsIn(StateMachineRunner? animator, string state) =>
        animator is { IsAlive: true, Definition: not null } && animator.CurrentStateName == state;

    /// <summary>Returns the machine to its entry state with its parameters at their defaults.</summary>
    public static void Rebind(StateMachineRunner? animator)
    {
        if (animator is { IsAlive: true, Definition: { } definition })
        {
            animator.Definition = definition;
        }
    }

    /// <summary>Shows or hides a picture.</summary>
    public static void Show(SpriteDrawable? picture, bool shown)
    {
        if (picture is { IsAlive: true })
        {
            picture.Enabled = shown;
        }
    }

    /// <summary>Shows the named frame of the picture's sheet; an empty name changes nothing.</summary>
    public static void ShowFrame(SpriteDrawable? picture, string frame)
    {
        if (picture is { IsAlive: true } && !string.IsNullOrEmpty(frame) && picture.FrameName != frame)
        {
            picture.FrameName = frame;
        }
    }
}
