using Brassholm.Engine;

namespace Cases;

// Not a component: its hook-named methods are ordinary methods.
public sealed class Scheduler
{
    private void OnStep()
    {
    }

    public void OnStart()
    {
    }
}

public struct Pulse
{
    public void OnFixedStep()
    {
    }
}

public interface ITicking
{
    void OnStep();
}

public interface IMenuItem
{
    void OnFocus();
}

public abstract class Machine : Behavior
{
    protected override void OnWake()
    {
    }

    protected abstract void OnStepped();
}

public class Press : Machine, ITicking
{
    protected override void OnStepped()
    {
    }

    protected sealed override void OnEnable()
    {
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
    }

    protected override void OnJointBreak(float force)
    {
    }

    protected override void OnFocus(bool focused)
    {
    }

    // An explicit implementation is called through the interface, not by the engine.
    void ITicking.OnStep()
    {
    }

    // Not hook names.
    private void OnStepDone()
    {
    }

    private void OnGuiDraw()
    {
    }
}

public sealed class HeavyPress : Press, IMenuItem
{
    // Called through the interface by the menu, with other parameters than the engine's focus hook.
    public void OnFocus()
    {
    }

    protected override void OnWake() => base.OnWake();

    protected override void OnContactBegin(ContactReport report)
    {
    }
}
