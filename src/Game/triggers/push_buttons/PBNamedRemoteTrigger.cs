using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>
/// A relay to an object found by name among the loaded scenes at its first push that finds it; until then each push
/// warns and does nothing. When the found object is gone (its scene was unloaded), the name is looked up again.
/// </summary>
public class PBNamedRemoteTrigger : Behavior, IPBListener
{
    /// <summary>The name of the object whose receivers are pushed.</summary>
    public string target = string.Empty;

    /// <summary>The receivers of the found object.</summary>
    [NotSerialized]
    public List<IPBListener> listeners = [];

    /// <summary>The target has been found and its receivers collected.</summary>
    [NotSerialized]
    public bool initialized;

    private Entity? found;

    /// <inheritdoc />
    public void OnPushButton()
    {
        if (!initialized || !found.Exists())
        {
            Resolve();
            if (!initialized)
            {
                return;
            }
        }

        PBPushGuard.Forward(this, listeners);
    }

    private void Resolve()
    {
        initialized = false;
        listeners.Clear();
        found = string.IsNullOrEmpty(target) ? null : World.Find(target);
        if (!found.Exists() || !found!.ActiveInHierarchy)
        {
            found = null;
            GameLog.Warning("PBNamedRemoteTrigger did not find any target with the name '" + target + "'.", Entity);
            return;
        }

        PBPushGuard.Collect(found, listeners, this);
        initialized = true;
    }
}
