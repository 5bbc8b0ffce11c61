using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Menus;

/// <summary>A spinning loading indicator that removes its own object when created, so it never spins.</summary>
public sealed class LoadingAnimator : Behavior
{
    /// <summary>Degrees per second about the depth axis.</summary>
    public float speed = -360;

    /// <summary>Set when the indicator may go.</summary>
    [NotSerialized]
    public bool finished;

    protected override void OnWake() => Entity.Destroy();

    protected override void OnStep()
    {
        if (finished)
        {
            Entity.Destroy();
            return;
        }

        Entity.LocalEulerAngles += new System.Numerics.Vector3(0, 0, speed * (float)World.Clock.DeltaTime);
    }
}

/// <summary>Marks a menu scene's objects; it has no behaviour.</summary>
public sealed class GUIScene : Behavior
{
}

/// <summary>The label of a control-binding button.</summary>
public sealed class ControlBindButton : Behavior
{
    /// <summary>The control the button shows.</summary>
    public InputType function;

    /// <summary>The label.</summary>
    public TextDrawable? textM;

    /// <summary>Sets the label; nothing without one.</summary>
    public void SetTextTo(string text)
    {
        if (textM.Exists())
        {
            textM!.Text = text;
        }
    }
}
