using Brassholm.Engine;

namespace Brassholm;

/// <summary>One popup picture that fades in and out through the <see cref="Fade"/> on its object, when it has one.</summary>
public class PopupElement : Behavior
{
    /// <summary>The picture shown.</summary>
    [NotSerialized]
    public object? texture;

    /// <summary>The picture is faded in.</summary>
    [NotSerialized]
    public bool visible;

    /// <summary>Sets the picture; a sprite frame is put on the object's sprite.</summary>
    public void SetTexture(object? picture)
    {
        texture = picture;
        if (picture is SpriteFrame frame && Entity.Get<SpriteDrawable>() is { } sprite)
        {
            sprite.Frame = frame;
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
}
