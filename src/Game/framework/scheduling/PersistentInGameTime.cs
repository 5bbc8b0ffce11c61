using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Takes its object out of the saved scene content when play begins, optionally lifting it to a root.</summary>
public sealed class PersistentInGameTime : Behavior
{
    /// <summary>Tag of objects that belong to no saved scene.</summary>
    public const string DontSaveTag = "DontSave";

    /// <summary>Set once the object was taken out.</summary>
    public bool spent;

    /// <summary>Detach the object from its parent.</summary>
    public bool willEscapeToRoot = true;

    protected override void OnWake()
    {
        if (!World.Platform.IsPlaying)
        {
            return;
        }

        spent = true;
        if (willEscapeToRoot)
        {
            Entity.SetParent(null);
        }

        // The engine has no editor or asset-unloading flags; the tag is the whole of the marking here.
        Entity.Tag = DontSaveTag;
    }
}
