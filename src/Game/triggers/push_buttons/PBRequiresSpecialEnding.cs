using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Triggers;

/// <summary>A relay that passes a push to <see cref="target"/> only when every scroll is found, or only when one is missing.</summary>
public class PBRequiresSpecialEnding : Behavior, IPBListener
{
    /// <summary>Whether all scrolls must be found or not.</summary>
    public RequireSpecialEndingMode mode;

    /// <summary>The object whose receivers are pushed.</summary>
    public Entity? target;

    /// <summary>The receivers of <see cref="target"/>, collected at wake-up.</summary>
    [NotSerialized]
    public List<IPBListener> listeners = [];

    private Action<SavedGameState>? read;
    private bool allScrolls;

    /// <inheritdoc />
    public void OnPushButton()
    {
        // The saved game answers before Load returns, so the flag is this push's own.
        allScrolls = false;
        SavedGame.Load(read ??= Read);
        if ((mode == RequireSpecialEndingMode.RequireSpecialEnding && allScrolls) || (mode == RequireSpecialEndingMode.RequireNotSpecialEnding && !allScrolls))
        {
            PBPushGuard.Forward(this, listeners);
        }
    }

    protected override void OnWake() => PBPushGuard.Collect(target, listeners, this);

    private void Read(SavedGameState state) => allScrolls = state.orbsFound.NumTrue == SavedGame.OrbCount;
}
