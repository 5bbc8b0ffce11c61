/*
 * Tests LockFreeQueue and its node pool, first on one thread for plain order and empty behaviour,
 * then under heavy contention. The threaded tests do not assert inside their threads; they tally
 * through Interlocked into shared arrays and counters, and the test thread checks the totals after
 * joining. Each value or node has its own index, so a lost, doubled or shared one can be seen.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class LockFreeQueueTests
{
    [Fact]
    public void Dequeue_on_an_empty_queue_returns_false_and_the_default_value()
    {
        var queue = new LockFreeQueue<string>();

        Assert.False(queue.Dequeue(out var item));
        Assert.Null(item);
        Assert.True(queue.IsEmpty);
    }

    [Fact]
    public void A_queue_of_one_item_gives_it_back_and_is_then_empty()
    {
        var queue = new LockFreeQueue<int>();
        queue.Enqueue(7);

        Assert.True(queue.Dequeue(out var item));
        Assert.Equal(7, item);
        Assert.True(queue.IsEmpty);
        Assert.False(queue.Dequeue(out item));
        // A failed dequeue overwrites the variable with the default, so the earlier 7 must not
        // remain.
        Assert.Equal(0, item);

        // Draining to empty must leave the queue usable for later items.
        queue.Enqueue(8);
        Assert.True(queue.Dequeue(out item));
        Assert.Equal(8, item);
    }

    [Fact]
    public void Items_of_one_producer_come_out_in_their_order()
    {
        var queue = new LockFreeQueue<int>();
        for (var i = 0; i < 1000; i++)
        {
            queue.Enqueue(i);
        }

        for (var i = 0; i < 1000; i++)
        {
            Assert.True(queue.Dequeue(out var item));
            Assert.Equal(i, item);
        }

        Assert.False(queue.Dequeue(out _));
    }

    [Fact]
    public void Many_producers_and_consumers_lose_and_duplicate_no_item()
    {
        const int Producers = 4;
        const int Consumers = 4;
        const int PerProducer = 100_000;
        var queue = new LockFreeQueue<int>();
        // One slot for each value. Producer 2 sends 200,000 to 299,999, so dividing an item by
        // PerProducer gives its producer back.
        var seen = new int[Producers * PerProducer];
        var orderBroken = 0;
        var producersLeft = Producers;
        var threads = new List<Thread>();

        for (var p = 0; p < Producers; p++)
        {
            // A for loop has one variable shared by all closures, so without this copy a thread
            // could read a later p and send another producer's items.
            var producer = p;
            threads.Add(new Thread(() =>
            {
                for (var i = 0; i < PerProducer; i++)
                {
                    queue.Enqueue((producer * PerProducer) + i);
                }

                Interlocked.Decrement(ref producersLeft);
            }));
        }

        for (var c = 0; c < Consumers; c++)
        {
            threads.Add(new Thread(() =>
            {
                // Each consumer must see any one producer's items in increasing order.
                var last = new int[Producers];
                // Producer 0 starts with item 0, so the last seen value has to begin below it or
                // the first item would count as out of order.
                Array.Fill(last, -1);
                while (true)
                {
                    // Read before the dequeue on purpose. If it were read afterwards, a consumer
                    // could find the queue empty, the last producer could then add an item and
                    // finish, and the consumer would leave with that item still queued.
                    var done = Volatile.Read(ref producersLeft) == 0;
                    if (queue.Dequeue(out var item))
                    {
                        Interlocked.Increment(ref seen[item]);
                        var producer = item / PerProducer;
                        if (item <= last[producer])
                        {
                            Interlocked.Increment(ref orderBroken);
                        }

                        last[producer] = item;
                    }
                    else if (done)
                    {
                        return;
                    }
                }
            }));
        }

        foreach (var thread in threads)
        {
            // A stuck background thread cannot keep the test process alive once its join has timed
            // out.
            thread.IsBackground = true;
            thread.Start();
        }

        foreach (var thread in threads)
        {
            Assert.True(thread.Join(ToolWorlds.HangGuard), "a queue thread did not finish");
        }

        Assert.Equal(0, orderBroken);
        Assert.True(queue.IsEmpty);
        // A 0 means a lost item and a 2 a doubled one. The search gives -1 when every slot is 1,
        // so the message must not index the array in that case.
        var wrong = Array.FindIndex(seen, n => n != 1);
        Assert.True(wrong < 0, wrong < 0 ? "" : $"item {wrong} was dequeued {seen[wrong]} times");
    }

    [Fact]
    public void The_pool_is_a_stack_whose_nodes_come_back_cleared_and_unlinked()
    {
        var pool = new LockFreeLinkPool<string>();
        var a = new SingleLinkNode<string> { Item = "a" };
        var b = new SingleLinkNode<string> { Item = "b" };

        Assert.False(pool.Pop(out var none));
        Assert.Null(none);
        pool.Push(a);
        pool.Push(b);

        Assert.True(pool.Pop(out var first));
        Assert.Same(b, first);
        // While pooled, b was linked to a; Pop has to cut that link and clear the item before
        // handing the node out.
        Assert.Null(first!.Next);
        Assert.Null(first.Item);
        Assert.True(pool.Pop(out var second));
        Assert.Same(a, second);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void Pool_nodes_recycled_by_many_threads_are_never_handed_to_two_at_once()
    {
        const int Nodes = 64;
        const int Threads = 8;
        const int Rounds = 100_000;
        var pool = new LockFreeLinkPool<int>();
        // Filled before the threads start and only read by them, so it needs no lock. Nodes are
        // told apart by reference, not by content.
        var index = new Dictionary<SingleLinkNode<int>, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < Nodes; i++)
        {
            var node = new SingleLinkNode<int>();
            index[node] = i;
            pool.Push(node);
        }

        var owned = new int[Nodes];
        var clashes = 0;
        var threads = new List<Thread>();
        for (var t = 0; t < Threads; t++)
        {
            threads.Add(new Thread(() =>
            {
                for (var r = 0; r < Rounds; r++)
                {
                    if (!pool.Pop(out var node))
                    {
                        continue;
                    }

                    var i = index[node!];
                    // The old value tells whether someone else holds the node: 0 means it was
                    // free, 1 means two threads have it at once.
                    if (Interlocked.Exchange(ref owned[i], 1) != 0)
                    {
                        Interlocked.Increment(ref clashes);
                    }

                    // The mark must be cleared before the push, because another thread may pop the
                    // node as soon as it is back and would report a false clash.
                    Volatile.Write(ref owned[i], 0);
                    pool.Push(node!);
                }
            })
            { IsBackground = true });
        }

        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(ToolWorlds.HangGuard), "a pool thread did not finish"));

        Assert.Equal(0, clashes);
        var back = new HashSet<SingleLinkNode<int>>(ReferenceEqualityComparer.Instance);
        // Draining the pool shows the nodes are intact: a repeated node fails Add, and a lost one
        // leaves fewer than 64.
        while (pool.Pop(out var node))
        {
            Assert.True(back.Add(node!));
        }

        Assert.Equal(Nodes, back.Count);
    }
}
