using System;
using Brassholm.Engine;
using Brassholm.Persistence;

namespace Brassholm.BossesFinal;

/// <summary>A barrier that stands or not by whether its boss is beaten in the saved game, decided at each wake-up.</summary>
public class BossBarrier : Behavior
{
    /// <summary>The boss whose defeat decides.</summary>
    public Boss boss;

    /// <summary>The barrier stands while the boss is undefeated.</summary>
    public bool undefeadedMode;

    /// <summary>The barrier stands once the boss is defeated.</summary>
    public bool defeadedMode;

    private Action<SavedGameState>? apply;

    protected override void OnWake() => SavedGame.Load(apply ??= Apply);

    private void Apply(SavedGameState state)
    {
        if (!IsAlive)
        {
            return;
        }

        var beaten = (state.defeatedBosses & boss) != 0;
        Entity.SetActive(beaten ? defeadedMode : undefeadedMode);
    }
}
