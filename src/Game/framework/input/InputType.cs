namespace Brassholm.Framework;

/// <summary>The controls; the value is the slot in a binding table, the alternative slot of a control is its value plus 14.</summary>
public enum InputType
{
    MoveLeft = 0,
    MoveRight = 1,
    MoveUp = 2,
    MoveDown = 3,
    Jump = 4,
    Blink = 5,

    /// <summary>The cloak toggle.</summary>
    Suit = 6,
    Positive = 7,
    Negative = 8,
    Menu = 9,
    Map = 10,
    SwitchScreens = 11,

    /// <summary>Charges the cloak positive while held.</summary>
    SuitPositive = 12,

    /// <summary>Charges the cloak negative while held.</summary>
    SuitNegative = 13,
    MoveLeftAlt = 14,
    MoveRightAlt = 15,
    MoveUpAlt = 16,
    MoveDownAlt = 17,
    JumpAlt = 18,
    BlinkAlt = 19,
    SuitAlt = 20,
    PositiveAlt = 21,
    NegativeAlt = 22,
    MenuAlt = 23,
    MapAlt = 24,
    SwitchScreensAlt = 25,
    SuitPositiveAlt = 26,
    SuitNegativeAlt = 27,
}

/// <summary>
/// The controller sets of the controls menu. First stands for the primary column of bindings (slots 0 to 13) and Second
/// for the alternative column (slots 14 to 27): <see cref="Custom"/> customises both, the other two one column each.
/// </summary>
public enum ControllerSet
{
    Standard = 0,
    StandardAlt = 1,
    Custom = 2,
    CustomFirst = 3,
    CustomSecond = 4,
}
