using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Triggers;

/// <summary>
/// A relay that reads the saved game at every push and, from what it finds, decides whether to pass the push on to
/// the receivers of <see cref="target"/>.
/// </summary>
public abstract class PBSavedGameRelay : Behavior, IPBListener
{
    /// <summary>The object whose receivers are pushed.</summary>
    public Entity? target;

    /// <summary>The receivers of <see cref="target"/>, collected at wake-up.</summary>
    [NotSerialized]
    public List<IPBListener> listeners = [];

    private Action<SavedGameState>? decide;

    /// <inheritdoc />
    public void OnPushButton() => SavedGame.Load(decide ??= Decide);

    protected override void OnWake() => PBPushGuard.Collect(target, listeners, this);

    /// <summary>Acts on the saved game this push read; <see cref="PushReceivers"/> passes the push on.</summary>
    protected abstract void Decide(SavedGameState state);

    /// <summary>Pushes the receivers of <see cref="target"/> in order.</summary>
    protected void PushReceivers() => PBPushGuard.Forward(this, listeners);
}
