namespace Brassholm;

/// <summary>Facts about the game build.</summary>
public static class GameInfo
{
    /// <summary>The game's name as shown in window titles and logs.</summary>
    public const string Name = "Brassholm";
}
