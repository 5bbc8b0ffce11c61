using System;
using System.Collections.Generic;

namespace Brassholm.Framework;

/// <summary>The scheduler's pending callbacks and its per-frame pass, apart from the component that owns them.</summary>
internal sealed class TimedCallList
{
    public readonly List<TimedCallable> callList = [];
    private readonly List<TimedCallable> trash = [];
    private readonly List<int> idTrash = [];

    public int Count => callList.Count;

    public void Add(TimedCallable callable) => callList.Add(callable);

    /// <summary>
    /// Applies the cancellations requested so far, then runs every callback due at <paramref name="now"/> in insertion
    /// order. Callbacks added by a task wait for the next pass. A failing task is removed, ends the pass and is
    /// returned; the due callbacks after it run at the next pass.
    /// </summary>
    public Exception? Update(double now, List<int> identifiersToBeRemoved, List<int> identifiers)
    {
        for (var i = 0; i < identifiersToBeRemoved.Count; i++)
        {
            var id = identifiersToBeRemoved[i];
            for (var k = 0; k < callList.Count; k++)
            {
                if (id != 0 && callList[k].id == id)
                {
                    trash.Add(callList[k]);
                }
            }

            idTrash.Add(id);
        }

        RemoveTrash();
        for (var i = 0; i < idTrash.Count; i++)
        {
            identifiersToBeRemoved.Remove(idTrash[i]);
            identifiers.Remove(idTrash[i]);
        }

        idTrash.Clear();

        Exception? failure = null;
        var count = callList.Count;
        for (var i = 0; i < count; i++)
        {
            var callable = callList[i];
            if (now < callable.timeToExecute)
            {
                continue;
            }

            trash.Add(callable);
            try
            {
                callable.task();
            }
            catch (Exception exception)
            {
                failure = exception;
                break;
            }
        }

        RemoveTrash();
        return failure;
    }

    public void Clear() => callList.Clear();

    private void RemoveTrash()
    {
        for (var i = 0; i < trash.Count; i++)
        {
            callList.Remove(trash[i]);
        }

        trash.Clear();
    }
}
