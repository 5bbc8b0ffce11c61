using Brassholm.Audio;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>An ambience trigger that a push fires as well as the player walking in.</summary>
public class PBAmbienceTrigger : AmbienceTrigger, IPBListener
{
    /// <summary>Starts the ambience, or stops its channel when the active level is 0.</summary>
    public void OnPushButton() => Trig();
}
