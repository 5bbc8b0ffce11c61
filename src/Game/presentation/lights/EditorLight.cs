using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>Marks a light that only lights the level while it is edited: in play it is switched off at its first frame.</summary>
public class EditorLight : Behavior
{
    protected override void OnStart()
    {
        if (World.Platform.IsPlaying && Entity.Get<Light>() is { } light)
        {
            light.Enabled = false;
        }
    }
}
