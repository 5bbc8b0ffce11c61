using System.Globalization;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>
/// A console's controller button pictures, found at <see cref="AssetPath"/>: one material and one picture per button.
/// Only a menu operation that nothing calls uses it.
/// </summary>
public sealed class SwitchGamepadIcons : DataAsset
{
    /// <summary>Resource path of the asset.</summary>
    public const string AssetPath = "Standard/SwitchGamepadIcons";

    /// <summary>The material the pictures are drawn with.</summary>
    public Material? material;

    /// <summary>Button pictures.</summary>
    public Texture? B, A, Y, X, L, R, Minus, Pluss, LeftStick, RightStick, ZL, ZR, Down, Right, Left, Up, LeftSL, LeftSR, RightSL, RightSR;

    /// <summary>The asset, loaded on first use; nothing while the resource is absent.</summary>
    public static SwitchGamepadIcons? instance => ConfigAssets.Load<SwitchGamepadIcons>(AssetPath);

    /// <summary>
    /// The picture of a code: pad buttons 0 to 19 by the console's layout, the left-stick axis codes as the left stick,
    /// other axis codes as the right stick; nothing for any other code.
    /// </summary>
    public Texture? KeyCodeToImage(int code)
    {
        if (code >= KeyCodes.AnyPadButton0 && code < KeyCodes.AnyPadButton0 + KeyCodes.PadButtonCount)
        {
            Texture?[] buttons = [B, A, Y, X, L, R, Minus, Pluss, LeftStick, RightStick, ZL, ZR, Down, Right, Left, Up, LeftSL, LeftSR, RightSL, RightSR];
            return buttons[code - KeyCodes.AnyPadButton0];
        }

        if (code is >= 7016 and <= 7019)
        {
            return LeftStick;
        }

        if (code > BrassholmInput.FirstAxisCode)
        {
            GameLog.Debug("GOT KEYCODE SPECIAL TYPE NUMBER: " + code.ToString(CultureInfo.InvariantCulture));
            return RightStick;
        }

        return null;
    }
}

/// <summary>The text form of a gamepad mapping in the engine's text asset layout; nothing builds, writes or reads it.</summary>
public sealed class SerializedGamepadMapping
{
    /// <summary>Version of the form.</summary>
    public string formatVersion = GamepadMapping.formatVersion;

    /// <summary>The mapping's own object id in its file.</summary>
    public SerializedGamepadMappingFileID objectID = new();

    /// <summary>The object the mapping was made from.</summary>
    public SerializedGamepadMappingParent parent = new();

    /// <summary>The asset's name.</summary>
    public string name = string.Empty;

    /// <summary>The gamepad name.</summary>
    public string gamepadName = GamepadMapping.defaultGamepadName;

    /// <summary>The 28 codes as decimal text.</summary>
    public string[] customControls = [];
}

/// <summary>A local object reference of the text asset layout.</summary>
public sealed class SerializedGamepadMappingFileID
{
    /// <summary>The local object id.</summary>
    public long fileID;
}

/// <summary>A reference to an object of another asset in the text asset layout.</summary>
public sealed class SerializedGamepadMappingParent
{
    /// <summary>The local object id in that asset.</summary>
    public long fileID;

    /// <summary>The asset's id.</summary>
    public string guid = string.Empty;

    /// <summary>The kind of asset.</summary>
    public int type;
}
