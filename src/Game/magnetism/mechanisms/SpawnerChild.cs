using System;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>
/// Put on every copy a spawner makes: files the copy under its spawner's token while it lives, and asks for a
/// replacement when it dies, from whichever spawner holds the token by then.
/// </summary>
public sealed class SpawnerChild : Behavior
{
    /// <summary>The living children of each token; the empty token files none.</summary>
    public static Dictionary<string, List<SpawnerChild>> allSpawnerChildren => WorldSlot<WorldStatics>.Value.allSpawnerChildren;

    /// <summary>The spawner that made this copy; behind <see cref="spawner"/>.</summary>
    [NotSerialized]
    public Spawner? _spawner;

    /// <summary>The token of that spawner.</summary>
    [NotSerialized]
    public string _token = string.Empty;

    /// <summary>The copy has already reported its death.</summary>
    [NotSerialized]
    public bool deactivated;

    /// <summary>
    /// The spawner; read, a gone spawner is replaced by the one now registered under the token. Written, the child
    /// takes the spawner's token and is filed under it.
    /// </summary>
    public Spawner? spawner
    {
        get
        {
            if (_token.Length > 0 && !_spawner.Exists())
            {
                _spawner = Spawner.GetByToken(_token);
            }

            return _spawner.Exists() ? _spawner : null;
        }

        set
        {
            _spawner = value;
            if (value.Exists())
            {
                _token = value!.token;
            }

            if (_token.Length == 0)
            {
                return;
            }

            if (!allSpawnerChildren.TryGetValue(_token, out var list))
            {
                list = [];
                allSpawnerChildren[_token] = list;
            }

            if (!list.Contains(this))
            {
                list.Add(this);
            }
        }
    }

    /// <summary>The living children filed under <paramref name="token"/>.</summary>
    public static int Count(string token) =>
        !string.IsNullOrEmpty(token) && allSpawnerChildren.TryGetValue(token, out var list) ? list.Count : 0;

    /// <summary>Leaves the token's list and asks the spawner for a replacement.</summary>
    public void Die()
    {
        if (_token.Length > 0 && allSpawnerChildren.TryGetValue(_token, out var list))
        {
            list.Remove(this);
            if (list.Count == 0)
            {
                allSpawnerChildren.Remove(_token);
            }
        }

        if (spawner is { } owner && owner.Entity.ActiveSelf)
        {
            owner.Another();
        }
    }

    /// <summary>Reports the death now (a creature whose dying takes a while), once.</summary>
    public void DieImmediately()
    {
        if (!deactivated)
        {
            Die();
        }

        deactivated = true;
    }

    protected override void OnDestroy()
    {
        if (!deactivated)
        {
            Die();
        }
    }

    private sealed class WorldStatics
    {
        public readonly Dictionary<string, List<SpawnerChild>> allSpawnerChildren = new(StringComparer.Ordinal);
    }
}
