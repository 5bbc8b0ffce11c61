using System.Collections.Generic;
using Brassholm.Engine;

namespace Cases;

public class Emitter : Behavior
{
    protected List<int> bursts = [];

    [AllowAllocation("A burst list is rebuilt once per wave, and waves are seconds apart.")]
    protected override void OnStep() => bursts = new List<int>(bursts);

    // Set-up and GUI hooks may allocate.
    protected override void OnStart() => bursts = new List<int>(16);

    protected override void OnGui() => bursts.Add(new int[2].Length);
}

public sealed class BigEmitter : Emitter
{
    // The attribute on the base does not carry over to an override.
    protected sealed override void OnStep() => bursts = new List<int>();

    // An override that calls its base allocates only what it builds itself.
    protected override void OnLateStep()
    {
        base.OnLateStep();
        bursts = new List<int>();
    }
}

// Not a component: a method named like a hook is just a method.
public sealed class Ticker
{
    private List<int> ticks = [];

    private void OnStep() => ticks = new List<int>();

    public void Run() => OnStep();
}

public sealed class Hider : Behavior
{
    private List<int> ticks = [];

    // Reported as a hook that is never called; its body never runs per step.
    protected new void OnFixedStep() => ticks = new List<int>();

    public int Count => ticks.Count;
}
