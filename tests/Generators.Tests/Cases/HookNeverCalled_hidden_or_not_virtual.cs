using Brassholm.Engine;

namespace Cases;

public sealed class Door : Behavior
{
    private int steps;

    // Hides the hook: the engine still calls the empty base.
    protected new void OnStep() => steps++;

    public new void OnStart()
    {
    }

    public int Steps => steps;
}

public class Lift : Behavior
{
    // A new virtual chain of its own: neither this nor its overrides are hooks.
    protected new virtual void OnFixedStep()
    {
    }
}

public class FastLift : Lift
{
    protected override void OnFixedStep()
    {
    }
}

public sealed class FasterLift : FastLift
{
    protected sealed override void OnFixedStep()
    {
    }

    // Overriding a real hook further down still works.
    protected override void OnStep()
    {
    }
}

public class Gate : Behavior
{
    // Hides without 'new' (the compiler only warns): still not a hook.
    protected void OnDisable()
    {
    }

    public virtual void OnDestroy()
    {
    }
}
