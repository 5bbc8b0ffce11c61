/*
 * Derives classes from Area, whose OnWake carries MustCallBase and whose OnEnable does not, and
 * varies whether each override calls the same method on its base.
 */
using System;
using Brassholm.Engine;

namespace Cases;

public class Area : Behavior
{
    [MustCallBase]
    protected override void OnWake()
    {
    }

    protected override void OnEnable()
    {
    }
}

public class Keeps : Area
{
    protected override void OnWake()
    {
        base.OnWake();
    }

    protected override void OnEnable()
    {
    }
}

public class KeepsInExpression : Area
{
    protected override void OnWake() => base.OnWake();
}

public class Drops : Area
{
    protected override void OnWake()
    {
    }
}

public class CallsAnotherBase : Area
{
    /// <summary>
    /// This calls a base method, but not the one being overridden, so Area.OnWake does not run.
    /// </summary>
    protected override void OnWake() => base.OnEnable();
}

public class CallsItselfOnly : Area
{
    protected override void OnWake() => Console.WriteLine(this);
}

public class Deeper : Keeps
{
    /// <summary>
    /// The attribute stands two levels up, on Area; the direct base, Keeps, does not repeat it.
    /// </summary>
    protected override void OnWake()
    {
    }
}

public sealed class DeeperKeeps : KeepsInExpression
{
    protected override void OnWake()
    {
        // The base call is present but runs only while Enabled is true.
        if (Enabled)
        {
            base.OnWake();
        }
    }
}
