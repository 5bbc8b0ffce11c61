namespace Brassholm.Framework;

/// <summary>
/// The tutorial popups a lower folder shows, each for the popup's own time. The same face serves every world; the
/// popup object is made on first use.
/// </summary>
public interface IPopups
{
    /// <summary>Shows the glove picture.</summary>
    void FlashGlove();

    /// <summary>Shows the blink picture.</summary>
    void FlashBlink();

    /// <summary>Shows the suit picture.</summary>
    void FlashSuit();

    /// <summary>Shows the staff picture.</summary>
    void FlashStaff();

    /// <summary>Shows the map picture.</summary>
    void FlashMap();
}
