using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;

namespace Brassholm.Engine;

/// <summary>
/// Runs the lifecycle rules: activation batches, start points, deactivation, destruction, and the per-phase step
/// lists kept in execution order, then hierarchy order.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World world;
    private readonly List<Component> pendingStart = [];
    private readonly List<Component> startBatch = [];
    private readonly List<Entity> entityScratch = [];
    private readonly List<Entity> destroyScratch = [];
    private readonly Stack<List<Component>> batchPool = new();
    private readonly StepList fixedSteps = new(Hooks.FixedStep);
    private readonly StepList frameSteps = new(Hooks.Step);
    private readonly StepList lateSteps = new(Hooks.LateStep);
    private readonly StepList guiSteps = new(Hooks.Gui);
    private bool stepListsDirty = true;
    private int walkIndex;
    private long stepPass;

    /// <summary>Counts enable and start changes, so that a step pass with none can trust its list as built.</summary>
    internal long QualifyingChanges { get; private set; }

    public Lifecycle(World world) => this.world = world;

    /// <summary>
    /// Raised by every change of the tree, of activation or of entity layers, and by drawn components coming, going
    /// or changing their enabled flags; the graphics system keeps what it collected while it stands.
    /// </summary>
    public long TreeVersion { get; private set; }

    public void HierarchyChanged() => MarkStepListsDirty();

    /// <summary>A change that leaves the step lists as they are but may change what is drawn.</summary>
    public void TreeChanged() => TreeVersion++;

    private void MarkStepListsDirty()
    {
        stepListsDirty = true;
        TreeVersion++;
    }

    /// <summary>A component came, started or went: the step lists change, and what is drawn only if it is drawn.</summary>
    private void MarkStepListsDirty(Component component)
    {
        stepListsDirty = true;
        if (component.Drawn)
        {
            TreeVersion++;
        }
    }

    // ---- activation ----

    public void ComponentAdded(Component component, bool runBatch)
    {
        MarkStepListsDirty(component);
        if (runBatch && component.Entity.activeInHierarchy)
        {
            var batch = RentBatch();
            batch.Add(component);
            RunBatch(batch);
            ReturnBatch(batch);
        }
    }

    public void OnComponentEnabled(Component component)
    {
        var entity = component.Entity;
        if (!entity.activeInHierarchy)
        {
            return;
        }

        if (!component.Woken)
        {
            var batch = RentBatch();
            batch.Add(component);
            RunBatch(batch);
            ReturnBatch(batch);
            return;
        }

        if (!component.EnableCalled)
        {
            CallEnable(component);
        }
    }

    public void OnComponentDisabled(Component component)
    {
        if (component.EnableCalled)
        {
            CallDisable(component);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below an entity whose flag or parent changed, running hooks.</summary>
    public void RefreshActivation(Entity entity)
    {
        var shouldBeActive = ComputeActive(entity);
        if (shouldBeActive == entity.activeInHierarchy)
        {
            return;
        }

        MarkStepListsDirty();
        if (shouldBeActive)
        {
            Activate(entity);
        }
        else
        {
            Deactivate(entity, endRoutines: true);
        }
    }

    /// <summary>Wakes and enables a subtree that was just built inactive-in-waiting, as one batch.</summary>
    public void ActivateBuiltTree(Entity root)
    {
        if (ComputeActive(root) && !root.activeInHierarchy)
        {
            MarkStepListsDirty();
            Activate(root);
        }
    }

    private static bool ComputeActive(Entity entity) =>
        entity.stage < LifeStage.Destroying && entity.ActiveSelf && (entity.parent is null || entity.parent.activeInHierarchy);

    private void Activate(Entity root)
    {
        var batch = RentBatch();
        CollectActivation(root, batch);
        RunBatch(batch);
        ReturnBatch(batch);
    }

    private static void CollectActivation(Entity entity, List<Component> batch)
    {
        if (!ComputeActive(entity))
        {
            return;
        }

        entity.activeInHierarchy = true;
        batch.AddRange(entity.ComponentList);
        foreach (var child in entity.ChildList)
        {
            CollectActivation(child, batch);
        }
    }

    private void RunBatch(List<Component> batch)
    {
        SortByOrder(batch);
        for (var i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (!c.IsAlive || !c.Entity.activeInHierarchy)
            {
                continue;
            }

            if (!c.Woken)
            {
                c.stage = c.stage.WithHookStage(LifeStage.Woken);
                if (c.hooks.Has(Hooks.Wake))
                {
                    world.Delivery.Call(c, Hooks.Wake);
                }
            }

            if (c.IsAlive && c.Entity.activeInHierarchy && c.EnabledFlag && !c.EnableCalled)
            {
                CallEnable(c);
            }
        }
    }

    private void CallEnable(Component c)
    {
        NoteQualifyingChange(c);
        if (c.StartPending || c.HasStarted)
        {
            // Still queued, or started already: the enable only comes back.
            c.stage |= LifeStages.EnableBit;
        }
        else
        {
            c.stage = c.stage.WithHookStage(LifeStage.StartPending);
            pendingStart.Add(c);
        }

        if (c.hooks.Has(Hooks.Enable))
        {
            world.Delivery.Call(c, Hooks.Enable);
        }
    }

    private void CallDisable(Component c)
    {
        NoteQualifyingChange(c);
        c.stage &= ~LifeStages.EnableBit;
        if (c.hooks.Has(Hooks.Disable))
        {
            world.Delivery.Call(c, Hooks.Disable);
        }
    }

    private void Deactivate(Entity root, bool endRoutines)
    {
        var entities = entityScratch.Count == 0 ? entityScratch : new List<Entity>();
        CollectActive(root, entities);
        foreach (var e in entities)
        {
            e.activeInHierarchy = false;
        }

        foreach (var e in entities)
        {
            var list = e.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.EnableCalled)
                {
                    CallDisable(c);
                }
            }
        }

        if (endRoutines)
        {
            foreach (var e in entities)
            {
                var list = e.ComponentList;
                for (var i = 0; i < list.Count; i++)
                {
                    world.EndOwnedWork(list[i]);
                }
            }
        }

        entities.Clear();
    }

    private static void CollectActive(Entity entity, List<Entity> into)
    {
        if (!entity.activeInHierarchy)
        {
            return;
        }

        into.Add(entity);
        foreach (var child in entity.ChildList)
        {
            CollectActive(child, into);
        }
    }

    // ---- start points ----

    public void RunStartPoint()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        SortByOrder(startBatch);
        for (var i = 0; i < startBatch.Count; i++)
        {
            var c = startBatch[i];
            if (!c.StartPending)
            {
                continue;
            }

            if (!c.IsAlive || c.IsPendingDestruction)
            {
                continue;
            }

            if (!c.EnabledFlag || !c.EnableCalled || !c.Entity.activeInHierarchy)
            {
                // Started after its next enable on an active entity.
                c.stage = c.stage.WithHookStage(LifeStage.Woken);
                continue;
            }

            NoteQualifyingChange(c);
            c.stage = c.stage.WithHookStage(LifeStage.Started);
            MarkStepListsDirty(c);
            if (c.hooks.Has(Hooks.Start))
            {
                world.Delivery.Call(c, Hooks.Start);
            }
        }

        startBatch.Clear();
    }

    // ---- steps ----

    /// <summary>
    /// Called before a component's enable or start state changes: the first change in a step pass keeps whether it
    /// qualified when the pass began, so that the pass needs no marking walk of its own. Every way into or out of
    /// qualifying passes through one of these changes; an enabled component on an active object is exactly one whose
    /// enable ran (its flag, its object's activation and its life are already updated when the change comes).
    /// </summary>
    private void NoteQualifyingChange(Component c)
    {
        QualifyingChanges++;
        if (c.qualifyPass != stepPass)
        {
            c.qualifyPass = stepPass;
            c.qualifiedAtPass = c.stage.HookStage() == LifeStage.Started;
        }
    }

    public void RunSteps(Hooks hook)
    {
        if (stepListsDirty)
        {
            RebuildStepLists();
        }

        var list = hook switch
        {
            Hooks.FixedStep => fixedSteps,
            Hooks.Step => frameSteps,
            Hooks.LateStep => lateSteps,
            _ => guiSteps,
        };
        list.Run(world, this, ++stepPass);
    }

    private void RebuildStepLists()
    {
        stepListsDirty = false;
        fixedSteps.Clear();
        frameSteps.Clear();
        lateSteps.Clear();
        guiSteps.Clear();
        walkIndex = 0;
        var roots = world.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            Walk(roots[i]);
        }

        fixedSteps.Sort();
        frameSteps.Sort();
        lateSteps.Sort();
        guiSteps.Sort();
    }

    private void Walk(Entity entity)
    {
        if (!entity.activeInHierarchy)
        {
            return;
        }

        var list = entity.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.sortIndex = walkIndex++;
            if (!c.HasStarted)
            {
                continue;
            }

            var found = c.hooks.Found;
            if ((found & Hooks.FixedStep) != 0)
            {
                fixedSteps.Add(c);
            }

            if ((found & Hooks.Step) != 0)
            {
                frameSteps.Add(c);
            }

            if ((found & Hooks.LateStep) != 0)
            {
                lateSteps.Add(c);
            }

            if ((found & Hooks.Gui) != 0)
            {
                guiSteps.Add(c);
            }
        }

        var children = entity.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i]);
        }
    }

    /// <summary>Visits every component of active entities with the given hook, in hierarchy order.</summary>
    public void ForEachActive(Hooks hook, Action<Component> action)
    {
        var roots = world.RootList;
        var scratch = RentBatch();
        foreach (var root in roots)
        {
            CollectWithHook(root, hook, scratch);
        }

        foreach (var c in scratch)
        {
            if (c.IsAlive && c.Entity.activeInHierarchy)
            {
                action(c);
            }
        }

        ReturnBatch(scratch);
    }

    private static void CollectWithHook(Entity entity, Hooks hook, List<Component> into)
    {
        if (!entity.activeInHierarchy)
        {
            return;
        }

        foreach (var c in entity.ComponentList)
        {
            if (c.hooks.Has(hook))
            {
                into.Add(c);
            }
        }

        foreach (var child in entity.ChildList)
        {
            CollectWithHook(child, hook, into);
        }
    }

    // ---- destruction ----

    public void DestroyEntityNow(Entity entity)
    {
        if (entity.stage >= LifeStage.Destroying)
        {
            return;
        }

        MarkDestroying(entity);
        MarkStepListsDirty();
        Deactivate(entity, endRoutines: false);
        // A destroy hook that destroys another tree at once gets a list of its own.
        var subtree = destroyScratch.Count == 0 ? destroyScratch : new List<Entity>();
        CollectAll(entity, subtree);
        foreach (var e in subtree)
        {
            foreach (var c in e.ComponentList)
            {
                world.EndOwnedWork(c);
            }
        }

        foreach (var e in subtree)
        {
            var list = e.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.Woken && c.IsAlive && c.hooks.Has(Hooks.Destroy))
                {
                    world.Delivery.Call(c, Hooks.Destroy);
                }
            }
        }

        if (entity.parent is null)
        {
            world.RemoveRoot(entity);
        }
        else
        {
            entity.parent.ChildList.Remove(entity);
        }

        foreach (var e in subtree)
        {
            e.stage = LifeStage.Destroyed;
            foreach (var c in e.ComponentList)
            {
                c.stage = c.stage.WithDestruction(LifeStage.Destroyed);
            }
        }

        subtree.Clear();
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.stage >= LifeStage.Destroying)
        {
            return;
        }

        // Marked first, so that the component's own disable or destroy hook cannot start its destruction again.
        c.stage = c.stage.WithDestruction(LifeStage.Destroying);
        MarkStepListsDirty(c);
        if (c.EnableCalled)
        {
            CallDisable(c);
        }

        world.EndOwnedWork(c);
        if (c.Woken && c.hooks.Has(Hooks.Destroy))
        {
            world.Delivery.Call(c, Hooks.Destroy);
        }

        c.stage = c.stage.WithDestruction(LifeStage.Destroyed);
        c.Entity.DetachComponent(c);
    }

    private static void MarkDestroying(Entity entity)
    {
        entity.stage = LifeStage.Destroying;
        foreach (var child in entity.ChildList)
        {
            MarkDestroying(child);
        }
    }

    internal static void CollectAll(Entity entity, List<Entity> into)
    {
        into.Add(entity);
        foreach (var child in entity.ChildList)
        {
            CollectAll(child, into);
        }
    }

    // ---- helpers ----

    private List<Component> RentBatch() => batchPool.Count > 0 ? batchPool.Pop() : new List<Component>();

    private void ReturnBatch(List<Component> batch)
    {
        batch.Clear();
        batchPool.Push(batch);
    }

    /// <summary>Stable sort by execution order; the list arrives in hierarchy or pending order.</summary>
    private static void SortByOrder(List<Component> list)
    {
        var mixed = false;
        for (var i = 1; i < list.Count && !mixed; i++)
        {
            mixed = list[i].hooks.Order != list[0].hooks.Order;
        }

        if (!mixed)
        {
            return;
        }

        // Insertion sort keeps ties in arrival order and is quick on the nearly sorted lists batches give.
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var order = item.hooks.Order;
            var j = i - 1;
            while (j >= 0 && list[j].hooks.Order > order)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    private sealed class StepList(Hooks hook)
    {
        // A comparison rather than a comparer: sorting through a comparer makes a delegate of it on every call.
        private static readonly Comparison<Component> ByOrderThenHierarchy = static (a, b) =>
        {
            var byOrder = a.hooks.Order.CompareTo(b.hooks.Order);
            return byOrder != 0 ? byOrder : a.sortIndex.CompareTo(b.sortIndex);
        };

        private readonly List<Component> items = [];
        private bool mixedOrders;

        public void Clear()
        {
            items.Clear();
            mixedOrders = false;
        }

        public void Add(Component c)
        {
            if (items.Count > 0 && items[0].hooks.Order != c.hooks.Order)
            {
                mixedOrders = true;
            }

            items.Add(c);
        }

        public void Sort()
        {
            if (mixedOrders)
            {
                items.Sort(ByOrderThenHierarchy);
            }
        }

        public void Run(World world, Lifecycle lifecycle, long pass)
        {
            switch (hook)
            {
                case Hooks.FixedStep: Run<FixedStepHook>(world, lifecycle, pass); break;
                case Hooks.Step: Run<FrameStepHook>(world, lifecycle, pass); break;
                case Hooks.LateStep: Run<LateStepHook>(world, lifecycle, pass); break;
                default: Run<GuiStepHook>(world, lifecycle, pass); break;
            }
        }

        private void Run<TStep>(World world, Lifecycle lifecycle, long pass)
            where TStep : struct, IStepHook
        {
            // The phase serves the components qualifying when it begins: one enabled by an earlier hook waits for
            // the next phase, one disabled or gone before its turn is skipped. The list is rebuilt whenever
            // activation, destruction or a start changes it, so at the pass's beginning an item qualifies exactly if
            // its enable ran; while no enable or start changes during the pass, that stays so. After a change, each
            // item is checked whole, and one changed during the pass counts as it was when the pass began (see
            // NoteQualifyingChange).
            // The list is rebuilt only between passes, so its storage stands while this one walks it.
            var span = CollectionsMarshal.AsSpan(items);
            var delivery = world.Delivery;
            var changes = lifecycle.QualifyingChanges;
            var currentChanges = World.CurrentChanges;
            var i = Call<TStep, WhileUnchanged>(span, 0, delivery, lifecycle, changes, pass, ref currentChanges);
            Call<TStep, CheckedWhole>(span, i, delivery, lifecycle, changes, pass, ref currentChanges);
        }

        /// <summary>
        /// Calls the step of each item from <paramref name="start"/> on that the filter serves, while the filter
        /// holds; returns where it stopped. The hooks are called here, each in its own try, rather than through a
        /// delivery call per component; the filters are structs, so each loop is compiled with its checks inline.
        /// </summary>
        private static int Call<TStep, TFilter>(
            Span<Component> span, int start, HookDelivery delivery, Lifecycle lifecycle, long changes, long pass, ref int currentChanges)
            where TStep : struct, IStepHook
            where TFilter : struct, IStepFilter
        {
            var current = currentChanges;
            var i = start;
            for (; i < span.Length && default(TFilter).Holds(lifecycle, changes); i++)
            {
                var c = span[i];
                if (!default(TFilter).Serves(c, pass))
                {
                    continue;
                }

                try
                {
                    default(TStep).Call(c);
                }
                catch (Exception ex)
                {
                    delivery.LogFailure(c, HookDelivery.Name(default(TStep).Hook), ex);
                }

                if (World.CurrentChanges != current)
                {
                    current = delivery.KeepCurrent();
                }
            }

            currentChanges = current;
            return i;
        }

        public static bool Qualifies(Component c) =>
            c.EnabledFlag && c.stage.IsStepping() && c.Entity.activeInHierarchy;

        /// <summary>Which items of a pass get their step, and for how long the check applies.</summary>
        private interface IStepFilter
        {
            bool Holds(Lifecycle lifecycle, long changesAtStart);

            bool Serves(Component c, long pass);
        }

        /// <summary>While no enable or start changed in the pass: an item is served exactly if its enable holds.</summary>
        private readonly struct WhileUnchanged : IStepFilter
        {
            public bool Holds(Lifecycle lifecycle, long changesAtStart) => lifecycle.QualifyingChanges == changesAtStart;

            public bool Serves(Component c, long pass) => c.EnableCalled;
        }

        /// <summary>After a change: an item is served if it qualifies now and did when the pass began.</summary>
        private readonly struct CheckedWhole : IStepFilter
        {
            public bool Holds(Lifecycle lifecycle, long changesAtStart) => true;

            public bool Serves(Component c, long pass) => Qualifies(c) && (c.qualifyPass != pass || c.qualifiedAtPass);
        }
    }
}
