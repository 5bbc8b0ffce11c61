using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// The follow camera rig as the folders below it use it: what rides in front of the camera, its quakes, the
/// full-screen fade, the sepia tone, the death screen and its respawn side, fixed positions and rail warps.
/// </summary>
public interface ICameraRig
{
    /// <summary>The rig's object; what rides in front of the camera goes under it.</summary>
    Entity Entity { get; }

    /// <summary>The camera on the rig or below it, or nothing.</summary>
    Camera? Camera { get; }

    /// <summary>Stops every camera clip and plays the ordinary quake.</summary>
    void StartShakeScreen();

    /// <summary>Stops every camera clip and plays the quake of a barrier opening.</summary>
    void StartShakeScreenBarrier();

    /// <summary>
    /// Covers the view with a new fade screen rising at <paramref name="fadeInnSpeed"/> alpha per second; with
    /// <paramref name="blockPlayerMovement"/> the player is held for what is left of <paramref name="seconds"/>.
    /// </summary>
    void FadeIn(float seconds, float fadeInnSpeed, bool blockPlayerMovement);

    /// <summary>Clears every fade screen still shown and removes it.</summary>
    void FadeOut();

    /// <summary>Fades the camera's sepia tone in or out; false when the camera has no sepia fade with an effect to drive.</summary>
    bool FadeSepia(bool fadeIn);

    /// <summary>The player died: the springs tighten and a death screen plays.</summary>
    void Death();

    /// <summary>Ends the quakes now and, after <paramref name="delay"/> game seconds, takes the death screens away.</summary>
    void Spawn(float delay);

    /// <summary>The camera's target blends to <paramref name="p"/> over <paramref name="duration"/> seconds, until <see cref="Release"/>.</summary>
    void FixToPosition(Vector3 p, float duration);

    /// <summary>Ends a fixed-position transition.</summary>
    void Release();

    /// <summary>Freezes the camera until the next rail change, which it then reaches in one snap.</summary>
    void WarpAfterNextCameraRailChange();
}
