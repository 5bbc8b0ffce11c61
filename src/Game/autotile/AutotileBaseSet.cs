using Brassholm.Engine;

namespace Brassholm.Autotiling;

/// <summary>What every tile set has: its material, tile size and texture-coordinate margin.</summary>
public abstract class AutotileBaseSet
{
    private bool keepsMaterial = true;

    /// <summary>The set's name; its database holds it under its own key.</summary>
    [NotSerialized]
    public string name = "";

    public int tileSize = 128;
    public UVMarginMode uvMarginMode;
    public Material? material;

    /// <summary>Authoring identifier of the material asset; the game never reads it.</summary>
    public string materialGUID = "";

    [NotSerialized]
    public bool show;

    [NotSerialized]
    public int newCandidate = 2;

    [NotSerialized]
    public bool showDuplicateOption;

    [NotSerialized]
    public string duplicateCandidate = "";

    [NotSerialized]
    public bool showSettings;

    [NotSerialized]
    public bool showRemoveOption;

    /// <summary>Whether the set keeps its material in the running game; switching it off drops the material.</summary>
    public bool materialAvailableInRuntime
    {
        get => keepsMaterial;
        set
        {
            if (!value)
            {
                material = null;
            }

            keepsMaterial = value;
        }
    }

    /// <summary>A copy of the set.</summary>
    public abstract AutotileBaseSet Duplicate();

    /// <summary>Authoring only: reads the material's identifier.</summary>
    public void ReadGUID()
    {
    }
}
