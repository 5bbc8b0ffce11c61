using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Destroys the named objects when the player touches its trigger.</summary>
public sealed class SceneDestroyer : Behavior
{
    /// <summary>Names of the objects (usually scene roots) to destroy.</summary>
    public List<string> sceneNames = [];

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<IPlayerPort>() is null)
        {
            return;
        }

        foreach (var name in sceneNames)
        {
            World.Find(name)?.Destroy();
        }
    }
}
