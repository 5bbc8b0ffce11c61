using Brassholm.Engine;

namespace Brassholm.Triggers;

/// <summary>What the push-button receivers share.</summary>
public static class Receivers
{
    /// <summary>Warns once per receiver that it has nothing of the named kind to act on.</summary>
    public static void WarnMissing(Component receiver, string what) =>
        receiver.World.Log.WarningOnce(
            "receiver " + receiver.Entity.Path + "#" + receiver.GetType().Name,
            receiver.GetType().Name + " on '" + receiver.Entity.Path + "' has no " + what + " to act on",
            receiver.Entity);
}
