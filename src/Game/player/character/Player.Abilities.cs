using Brassholm.Persistence;

namespace Brassholm.Players;

/// <summary>The player's four ability flags, and the parts of the abilities found when the player wakes.</summary>
public partial class Player : ISavedGear
{
    /// <summary>The glove punch.</summary>
    public bool haveGlove;

    /// <summary>The blink.</summary>
    public bool haveBlink;

    /// <summary>The cloak.</summary>
    public bool haveSuit;

    /// <summary>The staff beam.</summary>
    public bool haveStaff;

    bool ISavedGear.haveGlove => haveGlove;

    bool ISavedGear.haveBlink => haveBlink;

    bool ISavedGear.haveSuit => haveSuit;

    bool ISavedGear.haveStaff => haveStaff;

    partial void OnPlayerWake()
    {
        FindGlove();
        FindCloak();
    }

    partial void OnPlayerStart()
    {
        zapSprite?.Enabled = false;
        zapController?.Enabled = false;
        gloveSprite?.Enabled = false;
    }
}
