using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Presentation;

/// <summary>Gives its scene an ambient colour while the scene is on, and the standard grey back when it turns off.</summary>
public class AmbientLighting : SceneBehaviour
{
    /// <summary>The standard ambient grey.</summary>
    public static readonly ColorRgba standardAmbientColor = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>The scene's ambient colour.</summary>
    public ColorRgba ambientColor = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>Nothing: the behaviour stays enabled.</summary>
    public override void OnSceneInit()
    {
    }

    /// <summary>Sets the ambient colour to the scene's.</summary>
    public override void OnSceneEnter() => World.Graphics.AmbientColor = ambientColor;

    /// <summary>Restores the standard ambient grey.</summary>
    public override void OnSceneExit() => World.Graphics.AmbientColor = standardAmbientColor;
}
