using Brassholm.Engine;

namespace Brassholm;

/// <summary>The staff's beam. The beam itself and its material tables are further parts of this class.</summary>
public partial class StaffBeam : Behavior
{
    /// <summary>Animation-set keys of the beam's start piece, by charge.</summary>
    public static readonly string[] startKeys = ["StaffBeamStartRed", "StaffBeamStartBlue", "StaffBeamStartBlack"];

    /// <summary>Animation-set keys of the beam piece, by charge.</summary>
    public static readonly string[] beamKeys = ["StaffBeamRed", "StaffBeamBlue", "StaffBeamBlack"];

    /// <summary>Animation-set keys of the end piece, by charge.</summary>
    public static readonly string[] endKeys = ["StaffBeamEndRed", "StaffBeamEndBlue", "StaffBeamEndBlack"];

    /// <summary>Animation-set keys of the end splash, by charge.</summary>
    public static readonly string[] endSplashKeys = ["StaffBeamSplashRed", "StaffBeamSplashBlue", "StaffBeamSplashBlack"];

    private static bool materialsPreloaded;

    static StaffBeam() => StaticState.Register(() => materialsPreloaded = false);

    /// <summary>True once <see cref="PreloadMaterials"/> ran in this world.</summary>
    public static bool MaterialsPreloaded => materialsPreloaded;

    /// <summary>
    /// Resolves the beam's materials ahead of the first shot. The material tables come from the tile configuration's
    /// animation sets, which do not exist yet; until then only the request is recorded.
    /// </summary>
    public static void PreloadMaterials() => materialsPreloaded = true;
}
