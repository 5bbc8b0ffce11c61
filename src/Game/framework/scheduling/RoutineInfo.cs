using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The handle of a cancellable routine started with <see cref="ComponentExtensionsModule.StartRoutineRef"/>.</summary>
public sealed class RoutineInfo
{
    /// <summary>Set to stop the wrapped routine at its next step.</summary>
    public bool cancelled;

    /// <summary>
    /// Steps the inner routine and passes on its waits until it ends or this handle is cancelled. Cancellation is
    /// seen at the wrapper's next step, so the wait the inner routine is in runs out first.
    /// </summary>
    public IEnumerator<Wait> InternalRoutine(IEnumerator<Wait> inner)
    {
        try
        {
            while (!cancelled && inner.MoveNext())
            {
                yield return inner.Current;
            }
        }
        finally
        {
            inner.Dispose();
        }
    }
}
