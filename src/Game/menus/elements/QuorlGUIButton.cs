using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Menus;

/// <summary>The column an automatically laid out button keeps on the screen.</summary>
public enum Position
{
    /// <summary>Two thirds across.</summary>
    Left = 0,

    /// <summary>One third across.</summary>
    Right = 1,

    /// <summary>The middle.</summary>
    Middle = 2,

    /// <summary>Nearer the middle on wide screens, else as <see cref="Left"/>.</summary>
    LeftMiddle = 3,

    /// <summary>Nearer the middle on wide screens, else as <see cref="Right"/>.</summary>
    RightMiddle = 4,
}

/// <summary>A menu element that calls its manager's operation on a press, with a translated label.</summary>
public class QuorlGUIButton : QuorlGUIElement
{
    /// <summary>The screen aspect above which the middle columns move inwards.</summary>
    public const float WideAspect = 1.4f;

    /// <summary>The camera depth at which laid-out buttons are placed.</summary>
    public const float LayoutDepth = -45.24385f;

    /// <summary>The label's normal colour.</summary>
    public static readonly ColorRgba NormalColor = new(0.93f, 0.86f, 0.81f, 1);

    /// <summary>The label's colour when pressed.</summary>
    public static readonly ColorRgba PressedColor = new(0.21875f, 0.1015625f, 0, 1);

    /// <summary>The label colour of an empty slot, the pressed colour; it reads on the empty slot's light plate.</summary>
    public static readonly ColorRgba EmptySlotColor = PressedColor;

    /// <summary>The frame of a slot's plate while the slot holds a game: dark, under the normal light label.</summary>
    public const string SavedSlotPlate = "saved";

    /// <summary>The frame of a slot's plate while the slot is empty: light, under the dark empty-slot label.</summary>
    public const string EmptySlotPlate = "empty";

    /// <summary>The sprite of a slot's plate, the child named "Plate", whose frame follows the slot's state.</summary>
    public SpriteDrawable? SlotPlate => Entity.FindChild("AnimationContainer/SelectionAnimationContainer/Plate")?.Get<SpriteDrawable>();

    // The slot label's authored height, above the icon row; an empty slot has no icons and centres its label.
    private float? slotLabelHeight;

    /// <summary>Colours a slot's label and picks its plate for a slot holding a game or an empty one.</summary>
    public void ShowSlotState(bool saved)
    {
        if (textContainer.Exists())
        {
            var label = textContainer!;
            label.Color = saved ? NormalColor : EmptySlotColor;
            slotLabelHeight ??= label.Entity.LocalPosition.Y;
            label.Entity.LocalPosition = label.Entity.LocalPosition with { Y = saved ? slotLabelHeight.Value : 0 };
        }

        if (SlotPlate is { } plate && plate.Sheet is { } sheet && sheet.IndexOf(saved ? SavedSlotPlate : EmptySlotPlate) >= 0)
        {
            plate.FrameName = saved ? SavedSlotPlate : EmptySlotPlate;
        }
    }

    /// <summary>The manager operation a press calls.</summary>
    public ButtonFunction function = ButtonFunction.NewGame;

    /// <summary>A press also switches on <see cref="QuorlGUIElement.objectsToActivateFromScript"/>.</summary>
    public bool activateObjectsOnPress;

    /// <summary>The label.</summary>
    public TextDrawable? textContainer;

    /// <summary>A picture shown instead of a label.</summary>
    public MeshDrawable? textureContainer;

    /// <summary>The label's translation key.</summary>
    public T.TRef defaultText = T.TRef.Ambience;

    /// <summary>The label is left as authored.</summary>
    public bool doNotTranslate;

    /// <summary>The button's x follows the screen width.</summary>
    public bool autoLayout;

    /// <summary>The column kept with <see cref="autoLayout"/>.</summary>
    public Position layoutPosition = Position.Left;

    /// <summary>A slot button's loading indicator.</summary>
    public LoadingAnimator? loadingAnimator;

    /// <summary>The save slot of a slot button.</summary>
    public int slotNumber = 1;

    /// <summary>The slot holds a save.</summary>
    [NotSerialized]
    public bool validSaveSlot;

    /// <summary>The slot's loaded state.</summary>
    [NotSerialized]
    public SavedGameState? savedGameState;

    /// <summary>The multiplier of a time-choice button.</summary>
    public int timeMultiplier;

    /// <summary>The control a key-binding button edits.</summary>
    public InputType inputFunc = InputType.MoveLeft;

    /// <summary>The button resets the first binding column.</summary>
    public bool resetFirstControllerOption;

    /// <summary>The button resets the second binding column.</summary>
    public bool resetSecondControllerOption;

    /// <summary>The button belongs to the first binding column.</summary>
    public bool isFirstControllerOption;

    /// <summary>The button belongs to the second binding column.</summary>
    public bool isSecondControllerOption;

    /// <summary>The label's authored style, kept before a menu font is applied.</summary>
    [NotSerialized]
    public TextStyle originalFontStyle;

    /// <summary>The label's authored line spacing, kept before a menu font is applied.</summary>
    [NotSerialized]
    public float originalLineSpacing;

    /// <summary>The authored style and spacing are kept.</summary>
    [NotSerialized]
    public bool originalFontStyleInitialized;

    /// <summary>The last measured screen aspect.</summary>
    [NotSerialized]
    public float res;

    /// <summary>The last measured screen width in pixels.</summary>
    [NotSerialized]
    public float width;

    /// <summary>The last measured screen height in pixels.</summary>
    [NotSerialized]
    public float height;

    /// <summary>The label darkens on a press.</summary>
    public bool touchFeedback;

    protected override void OnStart()
    {
        base.OnStart();
        UpdateTranslation();
        Layout();
    }

    protected override void OnStep() => Layout();

    /// <summary>Sets the label to the current language's text of its key, with the menu font.</summary>
    public void UpdateTranslation()
    {
        if (textContainer.Exists() && !doNotTranslate)
        {
            var text = T.ByRef(defaultText);
            textContainer!.Text = textContainer.Alignment == TextAlignment.Center ? CentredLines(text) : text;
            UpdateFont();
        }
    }

    /// <summary>
    /// The text with the spaces beside its line breaks dropped: a centred line is centred with its spaces, so a
    /// translation written "Restart to \n checkpoint" would set its second line off to the right.
    /// </summary>
    public static string CentredLines(string text)
    {
        if (text is null || !text.Contains('\n', StringComparison.Ordinal))
        {
            return text ?? string.Empty;
        }

        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = lines[i].Trim(' ');
        }

        return string.Join('\n', lines);
    }

    /// <summary>Sets the label again after a change of language.</summary>
    public void RedoLanguage() => UpdateTranslation();

    /// <summary>Gives the label the menu font when it has another, and the normal colour.</summary>
    public void UpdateFont()
    {
        if (!textContainer.Exists())
        {
            return;
        }

        var label = textContainer!;
        var font = T.currentMenuFont;
        if (label.FontName != font.font)
        {
            if (!originalFontStyleInitialized)
            {
                originalFontStyleInitialized = true;
                originalFontStyle = label.Style;
                originalLineSpacing = label.LineSpacing;
            }

            label.FontName = font.font;
            if (font.material is not null)
            {
                label.SharedMaterial = font.material;
            }

            label.Style = font.StyleFor(originalFontStyle);
            label.LineSpacing = font.useCustomLineSpacing ? font.customLineSpacing : originalLineSpacing;
        }

        label.Color = NormalColor;
    }

    /// <inheritdoc />
    public override void SetFontColor()
    {
        if (touchFeedback && textContainer.Exists())
        {
            textContainer!.Color = NormalColor;
        }
    }

    /// <summary>Darkens the label with touch feedback, switches its objects on when asked, and calls the manager's operation.</summary>
    public override void Function()
    {
        if (touchFeedback && textContainer.Exists())
        {
            textContainer!.Color = PressedColor;
        }

        if (activateObjectsOnPress)
        {
            ActivateYourObject();
        }

        Manager?.Dispatch(function, this);
    }

    /// <summary>The screen x of a column for a screen of that pixel size, or nothing for a value outside the columns.</summary>
    public static float? LayoutX(Position position, int w, int h)
    {
        var wide = w / (float)Math.Max(1, h) > WideAspect;
        return position switch
        {
            Position.Left => w - (w / 3),
            Position.Right => w / 3,
            Position.Middle => w / 2,
            Position.LeftMiddle => wide ? (w / 2) + (w / 9) : w - (w / 3),
            Position.RightMiddle => wide ? (w / 2) - (w / 9) : w / 3,
            _ => null,
        };
    }

    private void Layout()
    {
        if (!autoLayout || Manager?.menuCamera is not { IsAlive: true } camera)
        {
            return;
        }

        var w = camera.PixelWidth;
        var h = camera.PixelHeight;
        if (LayoutX(layoutPosition, w, h) is not { } x)
        {
            return;
        }

        if (layoutPosition is Position.LeftMiddle or Position.RightMiddle)
        {
            width = w;
            height = h;
            res = w / (float)Math.Max(1, h);
        }

        var point = camera.ScreenToWorld(new Vector3(x, h / 2, LayoutDepth));
        var position = Entity.Position;
        Entity.Position = new Vector3(point.X, position.Y, position.Z);
    }
}
