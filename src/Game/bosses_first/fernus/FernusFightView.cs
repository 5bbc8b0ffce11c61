using System.Numerics;
using Brassholm.Engine;
using Brassholm.Presentation;

namespace Brassholm.BossesFirst;

/// <summary>
/// Frames the furnace's fight: from the waking until the furnace lies dead, or until a kill restarts the fight, the
/// camera blends to one wide view of the furnace, its belt and the ledge the player waits on, and then follows the
/// player again.
/// </summary>
public class FernusFightView : Behavior
{
    /// <summary>The furnace whose fight is framed.</summary>
    public Fernus? fernus;

    /// <summary>Where the camera rig stands while the fight is framed: the view's centre, and its distance as a negative z.</summary>
    public Vector3 view;

    /// <summary>Seconds the camera takes to the view.</summary>
    public float blendSeconds = 1.5f;

    /// <summary>This view holds the camera.</summary>
    [NotSerialized]
    public bool framing;

    /// <summary>The fight is on: the furnace woke since the last restart and is not beaten yet.</summary>
    public bool fighting =>
        fernus.Exists() && fernus!.currentState != FernusState.dead && fernus.fernusEntrance.Exists() && fernus.fernusEntrance!.entered;

    protected override void OnStep()
    {
        if (fighting == framing || CameraController.controller is not { } camera)
        {
            return;
        }

        framing = !framing;
        if (framing)
        {
            camera.FixToPosition(view, blendSeconds);
        }
        else
        {
            camera.Release();
        }
    }

    // A scene turned off mid-fight gives the camera back.
    protected override void OnDisable()
    {
        if (framing)
        {
            framing = false;
            CameraController.controller?.Release();
        }
    }
}
