using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>A named list of scenes for the authoring tools.</summary>
public sealed class SceneList
{
    /// <summary>Name of the list.</summary>
    public string name = string.Empty;

    /// <summary>Scene names.</summary>
    public List<string> scenes = [];

    /// <summary>Scene file paths.</summary>
    public List<string> scene_paths = [];

    /// <summary>Whether the list is unfolded in the tools.</summary>
    public bool open;

    /// <summary>An unnamed, empty list, for the asset reader.</summary>
    public SceneList()
    {
    }

    /// <summary>An empty list with a name.</summary>
    public SceneList(string name) => this.name = name;
}

/// <summary>Settings of the authoring tools; the running game reads none of them.</summary>
public sealed class BrassholmEditorConfig : DataAsset
{
    /// <summary>Scene lists of the tools.</summary>
    public List<SceneList> sceneLists = [];

    /// <summary>Shows the building tools.</summary>
    public bool showBuildingTools;

    /// <summary>Shows the snap tools.</summary>
    public bool showSnapTools;

    /// <summary>Shows the offset box tools.</summary>
    public bool showOffsetBoxTools;

    /// <summary>Shows the configuration assets.</summary>
    public bool showConfigs;

    /// <summary>Shows the autosave option.</summary>
    public bool showAutosave;
}
