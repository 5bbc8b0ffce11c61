/*
 * Builds a small demonstration world in code: a camera, tinted sprites that share one generated
 * texture, and a title. Build is the entry point; it makes the texture once, hands it to the
 * sprite helper for each shape, and attaches the two nested behaviors. After that the motion comes
 * from their OnStep methods, which read the world's clock, so both follow game time.
 */
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Desktop;

/// <summary>
/// The world shown until scene documents load: a camera, sprites at three depths (so they move apart when the camera
/// moves), a drifting camera and a title.
/// </summary>
internal static class SampleScene
{
    public static void Build(World world)
    {
        var cameraEntity = world.CreateEntity("Main Camera");
        cameraEntity.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraEntity.Add<Camera>();
        camera.ClearColor = new ColorRgba(0.12f, 0.14f, 0.22f);
        cameraEntity.Add<CameraDrift>();

        var tile = Tile();
        Sprite(world, "Hills", tile, new Vector3(0, -2f, 12), new Vector3(40, 3, 1), new ColorRgba(0.25f, 0.35f, 0.3f));
        Sprite(world, "Tower", tile, new Vector3(-3, 0, 6), new Vector3(1.2f, 5, 1), new ColorRgba(0.7f, 0.5f, 0.25f));
        // The helper returns the entity so that a behavior can be attached here.
        Sprite(world, "Gear", tile, new Vector3(2.5f, 0.5f, 2), new Vector3(1.5f, 1.5f, 1), new ColorRgba(0.85f, 0.65f, 0.3f)).Add<Spin>();
        Sprite(world, "Ground", tile, new Vector3(0, -3.2f, 0), new Vector3(30, 1.5f, 1), new ColorRgba(0.4f, 0.3f, 0.2f));
        Sprite(world, "Magnet", tile, new Vector3(-0.5f, -1.9f, -1), new Vector3(0.8f, 0.8f, 1), new ColorRgba(0.8f, 0.2f, 0.2f));

        var title = world.CreateEntity("Title");
        title.LocalPosition = new Vector3(0, 3.2f, 0);
        var text = title.Add<TextDrawable>();
        text.Text = GameInfo.Name;
        text.FontSize = 48;
        text.CharacterSize = 2f;
        text.Anchor = TextAnchor.UpperCenter;
        text.Color = new ColorRgba(0.95f, 0.8f, 0.45f);
    }

    private static Entity Sprite(World world, string name, Texture texture, Vector3 position, Vector3 scale, ColorRgba color)
    {
        var entity = world.CreateEntity(name);
        entity.LocalPosition = position;
        entity.LocalScale = scale;
        var sprite = entity.Add<SpriteDrawable>();
        sprite.Frame = SpriteFrame.Whole(texture, name);
        sprite.Color = color;
        // The frame spans the whole texture, so with as many pixels per unit as its width the
        // unscaled sprite is one unit wide, and the scale reads directly as its size: Hills is 40
        // by 3.
        sprite.PixelsPerUnit = texture.Width;
        return entity;
    }

    private static Texture Tile()
    {
        var texture = new Texture(16, 16, "tile");
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                var edge = x == 0 || y == 0 || x == 15 || y == 15;
                // Pixels are stored row by row: x 15, y 1 is index 31.
                texture.Pixels[(y * 16) + x] = edge ? 0xFFB0B0B0 : 0xFFFFFFFF;
            }
        }

        // Called after the last pixel write, so the change is announced with the picture complete.
        texture.MarkChanged();
        return texture;
    }

    /// <summary>Moves the camera slowly from side to side.</summary>
    private sealed class CameraDrift : Behavior
    {
        protected override void OnStep()
        {
            var t = (float)World.Clock.GameTime;
            // The position is computed from total game time, not accumulated, so uneven frames add
            // no error. X swings between -2 and 2 about every 12.6 seconds; y and z are
            // overwritten each step, so -10 must match the depth set in Build.
            Entity.LocalPosition = new Vector3(System.MathF.Sin(t * 0.5f) * 2f, 0, -10);
        }
    }

    /// <summary>Turns its entity around the view axis.</summary>
    private sealed class Spin : Behavior
    {
        protected override void OnStep() => Entity.RotateAroundWorldZ((float)(World.Clock.DeltaTime * 45.0));
    }
}
