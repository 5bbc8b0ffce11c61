using Brassholm.Engine;
using Brassholm.Presentation;

namespace Brassholm.Menus;

/// <summary>One popup picture that fades in and out through the <see cref="Fade"/> on its object, when it has one.</summary>
public class PopupElement : Behavior
{
    /// <summary>The picture shown.</summary>
    [NotSerialized]
    public object? texture;

    /// <summary>The picture's width over its height (1 until a picture with a size is set).</summary>
    [NotSerialized]
    public float aspect = 1;

    /// <summary>The picture is faded in.</summary>
    [NotSerialized]
    public bool visible;

    /// <summary>
    /// Sets the picture and records its aspect: a sprite frame goes on the object's sprite, a material (the picture's
    /// image on it) on the object's mesh, an image on the object's own copy of its mesh material.
    /// </summary>
    public void SetTexture(object? picture)
    {
        texture = picture;
        var mesh = Entity.Get<MeshDrawable>();
        switch (picture)
        {
            case SpriteFrame frame when Entity.Get<SpriteDrawable>() is { } sprite:
                sprite.Frame = frame;
                aspect = Aspect(frame.UntrimmedSize.X, frame.UntrimmedSize.Y);
                break;
            case Material material:
                aspect = material.MainTexture is { } shown ? Aspect(shown.Width, shown.Height) : 1;
                if (mesh is not null)
                {
                    mesh.SharedMaterial = material;
                }

                break;
            case Texture image:
                aspect = Aspect(image.Width, image.Height);
                if (mesh is not null)
                {
                    mesh.Material.MainTexture = image;
                }

                break;
        }
    }

    /// <summary>Fades the picture in.</summary>
    public void FadeInn()
    {
        visible = true;
        Entity.Get<Fade>()?.FadeInn();
    }

    /// <summary>Fades the picture out.</summary>
    public void FadeOut()
    {
        visible = false;
        Entity.Get<Fade>()?.FadeOut();
    }

    private static float Aspect(float width, float height) => height > 0 ? width / height : 1;
}
