using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Shows the first frame of its object's default clip each time the player enters the scene.</summary>
public sealed class SceneAnimationResetter : SceneBehaviour
{
    /// <summary>Shows the default clip's first frame; the behaviour's own enabled state is left as it is.</summary>
    public override void OnSceneEnter()
    {
        var player = Entity.Get<PropertyClipPlayer>();
        if (player is null || string.IsNullOrEmpty(player.DefaultClip))
        {
            World.Log.WarningOnce(
                "SceneAnimationResetter:" + Entity.Path,
                "SceneAnimationResetter on " + Entity.Name + " has no clip player with a default clip; nothing is reset",
                Entity);
            return;
        }

        var clip = player.DefaultClip;
        if (!player.Play(clip))
        {
            return;
        }

        player[clip]!.Time = 0;
        player.Sample();
        player.Stop();
    }
}
