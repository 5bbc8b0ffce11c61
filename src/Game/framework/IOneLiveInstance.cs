namespace Brassholm.Framework;

/// <summary>
/// A component the game keeps one live instance of (the player, the camera rig). A loader whose template holds one
/// makes no copy while another lives, so a scene streamed in beside a running game brings no second one.
/// </summary>
public interface IOneLiveInstance
{
    /// <summary>A live instance of this component's kind exists other than this one.</summary>
    bool AnotherIsLive { get; }
}
