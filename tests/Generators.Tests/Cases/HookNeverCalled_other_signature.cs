/*
 * Gives methods hook names but other shapes, with different parameters, 'static' or a type
 * parameter, so none of them overrides an engine method.
 */
using Brassholm.Engine;

namespace Cases;

public sealed class Sensor : Behavior
{
    private void OnTriggerEnter(Collider other)
    {
    }

    protected void OnJointBreak(double force)
    {
    }

    public void OnFocus()
    {
    }

    private static void OnQuit()
    {
    }

    private void OnWake<T>()
    {
    }

    private void OnGui(int layer)
    {
    }
}

// Deriving from Component directly, as engine components do.
public sealed class Meter : Component
{
    public void OnDestroy(bool immediate)
    {
    }
}
