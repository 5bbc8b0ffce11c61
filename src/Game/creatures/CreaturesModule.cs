using Brassholm.Framework;

namespace Brassholm.Creatures;

/// <summary>What the creatures add to framework's shared passes, at the places <c>GameModules</c> documents.</summary>
public static class CreaturesModule
{
    /// <summary>
    /// Lists the louse and the walker among the classes whose loose bodies are reset with their scene and the predator
    /// edges among the trigger classes, and frees the navigation nodes before a respawn.
    /// </summary>
    public static void Register()
    {
        Scene.AddClassUsed<Ironlouse>(10);
        Scene.AddClassUsed<VoltWalker>(40);
        SceneRefreshSteps.AddTriggerLayer<PredatorEdgeTrigger>(160);
        RespawnParticipants.All.Add(10, static _ =>
        {
            MonsterNavigationNode.Reset();
            return true;
        });
    }
}
