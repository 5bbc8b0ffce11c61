using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>
/// A receiver that calls an operation without arguments, chosen by name, on a component of its own object chosen by
/// class name. Classes come from the content type registry (a bare name, or a full name with '.') and operations
/// from the named-operation registry; each failed lookup warns and drops the push.
/// </summary>
public class PBInvoke : Behavior, IPBListener
{
    /// <summary>The warning for a class name the registry does not know.</summary>
    public const string InvalidType = "Tried Invoking method on invalid script/type";

    /// <summary>The warning for an operation name the class does not have.</summary>
    public const string InvalidMethod = "Tried Invoking invalid method";

    /// <summary>Follows the name of a class that is content but no component.</summary>
    public const string NotComponent = " was found but is not a component";

    /// <summary>The class name of the component.</summary>
    public string targetScriptName = string.Empty;

    /// <summary>The name of the operation.</summary>
    public string targetMethodName = string.Empty;

    /// <inheritdoc/>
    public void OnPushButton()
    {
        var name = targetScriptName ?? string.Empty;
        var types = ContentTypes.Current;
        var type = name.Length == 0 ? null : types.FindComponent(name, out _);
        if (type is null)
        {
            var other = name.Length == 0 ? null : types.FindDataAsset(name, out _);
            World.Log.Warning(other is null ? InvalidType : other.Name + NotComponent, Entity);
            return;
        }

        if (Entity.Get(type) is not { } component)
        {
            World.Log.Warning("Target did not have " + name, Entity);
            return;
        }

        if (string.IsNullOrEmpty(targetMethodName) || !NamedOperations.Has(type, targetMethodName))
        {
            World.Log.Warning(InvalidMethod, Entity);
            return;
        }

        NamedOperations.Call(component, targetMethodName);
    }
}
