namespace Brassholm.Framework;

/// <summary>One popup picture that fades in and out, as a popup of a lower folder shows it.</summary>
public interface IPopupPicture
{
    /// <summary>Shows <paramref name="picture"/> (a sprite frame, a material or an image) and sizes the picture to it.</summary>
    void SetTexture(object? picture);

    /// <summary>Starts fading the picture in.</summary>
    void FadeInn();

    /// <summary>Starts fading the picture out.</summary>
    void FadeOut();
}
