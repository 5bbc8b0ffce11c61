using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Developer switches, read only inside the editor or in debug builds.</summary>
public sealed class TestCenterConfig : DataAsset
{
    /// <summary>Resource path of the asset.</summary>
    public const string AssetPath = "Editor/TestCenterConfig";

    /// <summary>Camera controller template.</summary>
    public Entity? cameraSet;

    /// <summary>Ambience controller template.</summary>
    public Entity? ambience;

    /// <summary>In-game menu manager template.</summary>
    public Entity? menuLoader;

    /// <summary>Whether progress is saved while testing.</summary>
    public bool saveProgress;

    /// <summary>Respawned players ignore kill zones inside the editor.</summary>
    public bool invincible;

    /// <summary>Scenes refresh their authoring data when they start, in debug builds.</summary>
    public bool refreshScenesOnLoad;

    /// <summary>The saved game uses a fixed editor asset inside the editor.</summary>
    public bool useTestCenterSavedGame = true;

    /// <summary>Plays a sound after compiling.</summary>
    public bool playSoundWhenDoneCompiling;

    /// <summary>Name of the sound played after compiling.</summary>
    public string doneCompilingSound = string.Empty;

    /// <summary>The asset, loaded on first use; nothing while the resource is absent.</summary>
    public static TestCenterConfig? config => ConfigAssets.Load<TestCenterConfig>(AssetPath);
}
