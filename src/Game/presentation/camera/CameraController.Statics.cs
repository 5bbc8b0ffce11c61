/*
 * Keeps the rig's shared loading and render-path state in a `WorldSlot`.
 */
using Brassholm.Engine;

namespace Brassholm.Presentation;

public partial class CameraController
{
    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    private sealed class WorldStatics
    {
        public int loadingPauseCount;
        /// <summary>
        /// May outlive its entity, so read it through `LoadingSpinner`, which checks `IsAlive`.
        /// </summary>
        public Entity? loadingSpinner;
        public CameraRenderingPath currentRenderPath = CameraRenderingPath.ForwardPerPixel;
    }
}
