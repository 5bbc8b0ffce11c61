using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>A component base that offers the real-time wait as its own members.</summary>
public abstract class RealtimeComponent : Behavior
{
    /// <summary>Starts a wait of <paramref name="seconds"/> of real time on this component.</summary>
    public RoutineHandle WaitForRealtime(float seconds) => ComponentExtensionsModule.WaitForRealtime(this, seconds);

    /// <summary>The real-time wait routine, not started.</summary>
    public IEnumerator<Wait> __WaitForRealtime(float seconds) => ComponentExtensionsModule.__WaitForRealtime(this, seconds);
}
