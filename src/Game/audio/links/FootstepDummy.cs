using Brassholm.Engine;

namespace Brassholm.Audio;

/// <summary>Lets clips that call a footstep event run on objects that make no sound.</summary>
public sealed class FootstepDummy : Behavior
{
    /// <summary>Does nothing.</summary>
    public void footstepSound()
    {
    }
}
