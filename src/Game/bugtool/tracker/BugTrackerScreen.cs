using System;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.BugTool;

/// <summary>What the tracker's detail screens share: their host and their drawing helpers.</summary>
public abstract class BugTrackerScreen
{
    public IBugOverview? parentOverview;

    private int titleId;
    private string? titleSuffix;
    private string? titleText;

    /// <summary>The label style at font size 20.</summary>
    protected static GuiStyle Font20 => GuiStyle.Default with { FontSize = 20 };

    protected static GuiStyle LineStyle => GuiStyle.Default with { FixedWidth = 200, FixedHeight = 22, Alignment = GuiAlignment.MiddleLeft };

    protected static GuiStyle ButtonStyle => GuiStyle.Default with
    {
        FixedWidth = 160,
        FixedHeight = 24,
        Alignment = GuiAlignment.MiddleCenter,
        Background = new Vector4(0.3f, 0.3f, 0.33f, 1),
    };

    public void SetParentOverview(IBugOverview parent) => parentOverview = parent;

    /// <summary>Text drawn as "Bug #" and a number, made again only when the number changes.</summary>
    protected string BugTitle(int id, string suffix = "")
    {
        if (titleId != id || titleText is null || !ReferenceEquals(titleSuffix, suffix))
        {
            titleId = id;
            titleSuffix = suffix;
            titleText = "Bug #" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        }

        return titleText;
    }

    /// <summary>A text area with margins of 10 left, right and top; read-only unless <paramref name="editable"/>.</summary>
    protected static string MarginArea(GuiSystem gui, string? text, bool editable, bool fullStrength)
    {
        var c = gui.Color;
        gui.Space(10);
        gui.BeginHorizontal();
        gui.Space(10);
        if (!editable)
        {
            gui.Enabled = false;
            if (fullStrength)
            {
                gui.Color = new Vector4(c.X, c.Y, c.Z, 2);
            }
        }

        var width = MathF.Max(0, gui.ScreenSize.X - 20);
        var result = gui.TextArea(text ?? "", GuiStyle.Default with
        {
            FixedWidth = width,
            FixedHeight = 80,
            Wrap = true,
            Padding = GuiPadding.All(4),
            Background = new Vector4(0.12f, 0.12f, 0.14f, 1),
        });
        gui.Enabled = true;
        gui.Color = c;
        gui.Space(10);
        gui.EndHorizontal();
        return editable ? result : text ?? "";
    }

    /// <summary>Opens the screen's scroll view over the rest of the screen below what is drawn so far.</summary>
    protected static Vector2 BeginRestScrollView(GuiSystem gui, Vector2 position)
    {
        var above = gui.LastRect.Y + gui.LastRect.Height;
        return gui.BeginScrollView(gui.ReserveRect(MathF.Max(0, gui.ScreenSize.Y - above)), position);
    }

    /// <summary>The largest rectangle of the image's proportions centred in <paramref name="space"/>.</summary>
    protected static GuiRect Fit(Texture texture, GuiRect space)
    {
        if (texture.Width <= 0 || texture.Height <= 0)
        {
            return space with { Width = 0, Height = 0 };
        }

        var scale = MathF.Min(space.Width / texture.Width, space.Height / texture.Height);
        var width = texture.Width * scale;
        var height = texture.Height * scale;
        return new GuiRect(space.X + ((space.Width - width) / 2), space.Y + ((space.Height - height) / 2), width, height);
    }

    /// <summary>The member whose name is exactly <paramref name="text"/> (numbers name no member).</summary>
    protected static bool TryName<T>(string? text, out T value)
        where T : struct, Enum
    {
        var names = Enum.GetNames<T>();
        for (var i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], text, StringComparison.Ordinal))
            {
                value = Enum.Parse<T>(names[i]);
                return true;
            }
        }

        value = default;
        return false;
    }
}
