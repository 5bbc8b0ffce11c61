namespace Brassholm;

/// <summary>The player's four ability flags.</summary>
public partial class Player
{
    /// <summary>The glove punch.</summary>
    public bool haveGlove;

    /// <summary>The blink.</summary>
    public bool haveBlink;

    /// <summary>The cloak.</summary>
    public bool haveSuit;

    /// <summary>The staff beam.</summary>
    public bool haveStaff;
}
