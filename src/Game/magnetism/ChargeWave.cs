using Brassholm.Engine;

namespace Brassholm;

/// <summary>The radio-wave sparks drawn between a charged box and its followers. The spark behaviour is a further part of this class.</summary>
public partial class ChargeWave : Behavior
{
    private static Entity? _positiveWavePrefab;
    private static Entity? _negativeWavePrefab;

    static ChargeWave() => StaticState.Register(() =>
    {
        _positiveWavePrefab = null;
        _negativeWavePrefab = null;
    });

    /// <summary>The spark template of positive charges.</summary>
    public static Entity? positiveWavePrefab => _positiveWavePrefab;

    /// <summary>The spark template of negative charges.</summary>
    public static Entity? negativeWavePrefab => _negativeWavePrefab;

    /// <summary>Takes both spark templates from the game configuration, so the first spark does not load them.</summary>
    public static void PreloadPrefabs()
    {
        var config = GameConfig.config;
        _positiveWavePrefab = config?.positiveRadioWave;
        _negativeWavePrefab = config?.negativeRadioWave;
    }
}
