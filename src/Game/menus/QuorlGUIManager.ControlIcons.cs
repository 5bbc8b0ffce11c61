using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>Console button pictures on binding buttons; nothing in this edition calls it.</summary>
public partial class QuorlGUIManager
{
    /// <summary>
    /// Shows the console picture of the code on the button, made the first time as a square over its label; without a
    /// picture the square goes and the result is false.
    /// </summary>
    public bool SetBindButtonSwitchImage(QuorlGUIButton button, int code)
    {
        var icons = SwitchGamepadIcons.instance;
        var picture = icons?.KeyCodeToImage(code);
        if (picture is null)
        {
            if (button.textureContainer.Exists())
            {
                button.textureContainer!.Entity.Destroy();
            }

            button.textureContainer = null;
            return false;
        }

        if (!button.textureContainer.Exists())
        {
            var label = button.textContainer.Exists() ? button.textContainer!.Entity : button.Entity;
            var square = World.CreateEntity("textureContainer", button.Entity);
            square.Position = label.Position;
            square.Rotation = label.Rotation;
            var local = square.LocalPosition;
            square.LocalPosition = new Vector3(local.X, -0.031f, local.Z);
            square.Layer = GuiLayer();
            var drawable = square.Add<MeshDrawable>();
            drawable.SharedMesh = Mesh.Quad();
            button.textureContainer = drawable;
        }

        var container = button.textureContainer!;
        if (container.SharedMaterial is not { } shown || shown.MainTexture != picture)
        {
            container.SharedMaterial = icons!.material is { } material ? new Material(material) : new Material("SwitchIcon");
            container.SharedMaterial.MainTexture = picture;
        }

        return true;
    }

    // The drawing layer named "GUI", or the default layer when the project names none so.
    private int GuiLayer()
    {
        var settings = World.Physics.Settings;
        for (var layer = 0; layer < PhysicsSettings.LayerCount; layer++)
        {
            if (settings.GetLayerName(layer) == "GUI")
            {
                return layer;
            }
        }

        return 0;
    }
}
