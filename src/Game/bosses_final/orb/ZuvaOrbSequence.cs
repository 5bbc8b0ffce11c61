using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Presentation;

namespace Brassholm.BossesFinal;

/// <summary>The set piece after the orb guardian's final fall: it swaps the guardian's scene for the ending.</summary>
public class ZuvaOrbSequence : Component
{
    /// <summary>The live sequence of the guardian's scene, or nothing.</summary>
    public static ZuvaOrbSequence? controller => SingleInstance<ZuvaOrbSequence>.Instance;

    /// <summary>Starts the sequence; the guardian's camera rails are left while they exist.</summary>
    public void Play(CameraRail? fallingRail, CameraRail? mainRail)
    {
    }

    protected override void OnWake() => _ = SingleInstance<ZuvaOrbSequence>.Claim(this);

    protected override void OnDestroy() => SingleInstance<ZuvaOrbSequence>.Release(this);
}
