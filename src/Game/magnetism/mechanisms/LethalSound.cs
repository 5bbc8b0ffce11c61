namespace Brassholm.Magnetism;

/// <summary>Which death sound, and for kill zones which loop, a lethal component plays.</summary>
public enum LethalSound
{
    /// <summary>Laser zap on a kill, electric arc as the loop.</summary>
    Electricity = 0,

    /// <summary>Fire on a kill, lava as the loop.</summary>
    Fire = 1,
}
