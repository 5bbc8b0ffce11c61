using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>While the player is inside, its scene loads missing neighbours explicitly, pausing instead of letting the player run ahead.</summary>
public sealed class SceneExplicitLoadEnforcer : BasicPlayerArea
{
    private Scene? _scene;
    private bool _sceneWasExplicitlyLoading;

    /// <summary>The scene of the enforcer's root, found on first use; its setting then is remembered.</summary>
    public Scene? scene
    {
        get
        {
            if (!_scene.Exists())
            {
                _scene = Entity.Root.Get<Scene>();
                if (_scene is not null)
                {
                    _sceneWasExplicitlyLoading = _scene.explicitLoading;
                }
            }

            return _scene;
        }
    }

    /// <summary>The scene switches to explicit loading.</summary>
    public override void OnFirstPlayerEnter()
    {
        if (scene is { } owner)
        {
            owner.explicitLoading = true;
        }
    }

    /// <summary>The scene gets back the setting it had before.</summary>
    public override void OnLastPlayerEscaped()
    {
        if (scene is { } owner)
        {
            owner.explicitLoading = _sceneWasExplicitlyLoading;
        }
    }
}
