using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>Told by a lethal component after each kill; the routine it returns runs on the listener itself.</summary>
public abstract class LethalListener : Behavior
{
    /// <summary>The routine reacting to the kill of <paramref name="victim"/> (which may be about to be destroyed).</summary>
    public abstract IEnumerator<Wait>? OnKill(Entity victim);
}
