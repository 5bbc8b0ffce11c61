using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Magnetism;

/// <summary>
/// A gate opened by its "BarrierOpen" clip from a scene event; the opening is saved, and a gate already open in the
/// saved game is shown fully open as soon as its scene has loaded.
/// </summary>
public class TowerBarrier : SceneBehaviour
{
    /// <summary>The clip that opens the gate.</summary>
    public const string OpenClip = "BarrierOpen";

    /// <summary>The gate's bit in the saved game.</summary>
    public Barrier barrier;

    private PropertyClipPlayer? animation;
    private System.Action<SavedGameState>? applySaved;

    /// <summary>Plays the opening and records the gate as open.</summary>
    public void OpenBarrier()
    {
        Animation()?.Play(OpenClip);
        SavedGame.SaveBarrierOpen(barrier);
    }

    /// <summary>Shows the gate open at once when its bit is set; the gate stays enabled.</summary>
    public override void OnSceneInit() => SavedGame.Load(applySaved ??= ApplySaved);

    /// <summary>Does nothing.</summary>
    public override void OnSceneEnter()
    {
    }

    /// <summary>Does nothing.</summary>
    public override void OnSceneExit()
    {
    }

    private void ApplySaved(SavedGameState state)
    {
        if ((state.openBarriers & barrier) == 0 || Animation() is not { } player || !player.Play(OpenClip))
        {
            return;
        }

        player[OpenClip]!.NormalizedTime = 1;
        player.Sample();
    }

    private PropertyClipPlayer? Animation()
    {
        if (!animation.Exists())
        {
            animation = Entity.Get<PropertyClipPlayer>();
            if (animation is null)
            {
                World.Log.Error("Tower barrier " + Entity.Path + " has no clip player for '" + OpenClip + "'", Entity);
            }
        }

        return animation;
    }
}
