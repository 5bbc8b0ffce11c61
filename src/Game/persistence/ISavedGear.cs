namespace Brassholm.Persistence;

/// <summary>The four abilities a saved game records of the one who carries them (the player).</summary>
public interface ISavedGear
{
    /// <summary>The glove punch.</summary>
    bool haveGlove { get; }

    /// <summary>The blink.</summary>
    bool haveBlink { get; }

    /// <summary>The cloak.</summary>
    bool haveSuit { get; }

    /// <summary>The staff beam.</summary>
    bool haveStaff { get; }
}
