namespace Brassholm.Framework;

/// <summary>The texts of the chosen language that lower folders show or report. The same face serves every world.</summary>
public interface ITranslations
{
    /// <summary>The name of the challenge levels' room.</summary>
    string Challenge { get; }
}
