using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Persistence;

namespace Brassholm.Triggers;

/// <summary>
/// A relay that lets a push through once per saved game: while its barrier flag is not in the saved game it records
/// the flag (when <see cref="save"/> is set) and pushes the receivers of <see cref="target"/> (when
/// <see cref="pushButton"/> is set).
/// </summary>
public class PBPersistentOnce : Behavior, IPBListener
{
    /// <summary>The saved game's flag that closes this relay.</summary>
    public Barrier barrier;

    /// <summary>The object whose receivers are pushed; optional.</summary>
    public Entity? target;

    /// <summary>Record the flag when passing.</summary>
    public bool save = true;

    /// <summary>Push the receivers when passing.</summary>
    public bool pushButton = true;

    /// <summary>The receivers of <see cref="target"/>, collected at wake-up.</summary>
    [NotSerialized]
    public List<IPBListener> listeners = [];

    private Action<SavedGameState>? decide;

    /// <inheritdoc />
    public void OnPushButton() => SavedGame.Load(decide ??= Decide);

    protected override void OnWake() => PBPushGuard.Collect(target, listeners, this);

    private void Decide(SavedGameState state)
    {
        if ((state.openBarriers & barrier) != 0)
        {
            return;
        }

        if (save)
        {
            SavedGame.SaveBarrierOpen(barrier);
        }

        if (pushButton)
        {
            PBPushGuard.Forward(this, listeners);
        }
    }
}
