namespace Brassholm.Menus;

/// <summary>Which keys a tutorial popup shows, or its own timing.</summary>
public enum PopupTest
{
    /// <summary>The popup's own timing.</summary>
    Time = 0,

    /// <summary>The charge keys.</summary>
    ChargeKeys = 1,

    /// <summary>The move keys.</summary>
    MoveKeys = 2,

    /// <summary>The suit key.</summary>
    SuitKey = 3,

    /// <summary>The blink key.</summary>
    BlinkKey = 4,

    /// <summary>The map key.</summary>
    MapKey = 5,
}
