using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>A lever whose far side is a set of scenes: what the <see cref="SceneNeighbourController"/> loads, drops and rewinds.</summary>
public interface ISceneNeighbourLever
{
    /// <summary>The lever's object.</summary>
    Entity Entity { get; }

    /// <summary>False once the lever is destroyed.</summary>
    bool IsAlive { get; }

    /// <summary>The scenes behind the lever, in load order.</summary>
    string[]? Scenes { get; }

    /// <summary>The set starts loading.</summary>
    void Loading();

    /// <summary>Every scene of the set is present.</summary>
    void Ready();

    /// <summary>A scene of the set could not be brought in.</summary>
    void StopEngine();

    /// <summary>The set was dropped: the lever runs back, closing.</summary>
    void StartRewind();
}
