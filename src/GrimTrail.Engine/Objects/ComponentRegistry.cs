/*
 * Takes components through creation, enabling, start-up, frame calls and destruction. Awaken
 * creates and enables a component, and enabling queues it for RunStarts, which starts it and files
 * it in the lists of the calls it overrides. The Run methods walk those lists and skip whatever is
 * inactive, disabled or destroyed at that moment. Destroy only marks a component, so the lists
 * keep their entries until Sweep. The Created, EnableCalled and Started flags on the component
 * keep callbacks from repeating or coming unpaired.
 */
namespace GrimTrail.Engine.Objects;

/// <summary>
/// Keeps the components of a runtime in call order and makes their calls. Lists are sorted by
/// execution order, then creation order; destroyed entries are skipped and swept at frame end.
/// </summary>
internal sealed class ComponentRegistry(GameRuntime runtime)
{
    /// <summary>
    /// Enabled but not yet started. A component toggled off and on before its start can be in here
    /// twice; RunStarts skips the second entry by its Started flag.
    /// </summary>
    private readonly List<Component> pendingStart = [];
    private readonly List<Component> startBatch = [];
    private readonly List<Component> update = [];
    private readonly List<Component> fixedUpdate = [];
    private readonly List<Component> lateUpdate = [];
    private bool sweepNeeded;

    public int PendingStartCount => pendingStart.Count;

    public void Awaken(Component component)
    {
        if (component.Created || component.IsDestroyed || !component.GameObject.ActiveInHierarchy)
        {
            return;
        }

        // Set before OnCreate runs, so a change of activity made inside OnCreate cannot create the
        // component again.
        component.Created = true;
        runtime.MakeCurrent();
        Guard(component, static c => c.OnCreate());
        // Checked afresh because OnCreate may have disabled, deactivated or destroyed the
        // component.
        if (component.IsActiveAndEnabled)
        {
            Enable(component);
        }
    }

    public void ActiveChanged(Component component, bool active)
    {
        if (active)
        {
            if (!component.Created)
            {
                Awaken(component);
            }
            else if (component.IsActiveAndEnabled)
            {
                Enable(component);
            }
        }
        else if (component.EnableCalled)
        {
            Disable(component);
        }
    }

    public void EnabledChanged(Component component, bool enabled)
    {
        // Nothing is lost by returning here: Awaken reads the enabled state itself once it has
        // created the component.
        if (!component.Created)
        {
            return;
        }

        if (enabled)
        {
            Enable(component);
        }
        else if (component.EnableCalled)
        {
            Disable(component);
        }
    }

    /// <summary>Runs the start-ups of every live component that has not started, in call order.</summary>
    public void RunStarts()
    {
        // Components enabled by an OnStart land in pendingStart and are started by another pass of
        // this same call. Order holds within a pass only: if a component of order 5 enables one of
        // order 1, the latter starts second, yet is still filed ahead of it in the frame lists.
        while (pendingStart.Count > 0)
        {
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            startBatch.Sort(CallOrder);
            for (var i = 0; i < startBatch.Count; i++)
            {
                var component = startBatch[i];
                // An inactive component drops out of the queue here; since Started is still false,
                // Enable queues it again later.
                if (component.Started || !component.IsActiveAndEnabled)
                {
                    continue;
                }

                // Set before the call, so switching off and on inside OnStart does not queue a
                // second start.
                component.Started = true;
                Guard(component, static c => c.OnStart());
                if (component.IsDestroyed)
                {
                    continue;
                }

                // Filing happens once per component, even if OnStart disabled it or its error was
                // logged. Later switching on and off leaves the lists alone, as the Run methods
                // check activity themselves.
                var calls = component.Calls;
                if ((calls & ComponentCalls.Update) != 0)
                {
                    InsertInOrder(update, component);
                }

                if ((calls & ComponentCalls.FixedUpdate) != 0)
                {
                    InsertInOrder(fixedUpdate, component);
                }

                if ((calls & ComponentCalls.LateUpdate) != 0)
                {
                    InsertInOrder(lateUpdate, component);
                }
            }

            startBatch.Clear();
        }
    }

    public void RunUpdate()
    {
        for (var i = 0; i < update.Count; i++)
        {
            var component = update[i];
            // Tested just before each call, so a component that an earlier one disabled or
            // destroyed in this pass gets no call.
            if (component.IsActiveAndEnabled)
            {
                try
                {
                    component.OnUpdate();
                }
                catch (Exception error) when (runtime.CatchComponentErrors)
                {
                    Report(component, error);
                }
            }
        }
    }

    public void RunFixedUpdate()
    {
        for (var i = 0; i < fixedUpdate.Count; i++)
        {
            // Entries come from RunStarts after OnStart, so no fixed step reaches a component
            // before its start-up.
            var component = fixedUpdate[i];
            if (component.IsActiveAndEnabled)
            {
                try
                {
                    component.OnFixedUpdate();
                }
                catch (Exception error) when (runtime.CatchComponentErrors)
                {
                    Report(component, error);
                }
            }
        }
    }

    public void RunLateUpdate()
    {
        for (var i = 0; i < lateUpdate.Count; i++)
        {
            var component = lateUpdate[i];
            if (component.IsActiveAndEnabled)
            {
                try
                {
                    component.OnLateUpdate();
                }
                catch (Exception error) when (runtime.CatchComponentErrors)
                {
                    Report(component, error);
                }
            }
        }
    }

    /// <summary>Disable and destroy calls of one component; it leaves every list at the next sweep.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        runtime.MakeCurrent();
        // OnDisable comes before OnDestroy, and both still see IsDestroyed as false. A component
        // that was never created gets neither.
        if (component.EnableCalled)
        {
            Disable(component);
        }

        if (component.Created)
        {
            Guard(component, static c => c.OnDestroy());
        }

        component.IsDestroyed = true;
        sweepNeeded = true;
        // Comes after the callbacks, so that routines started in them are covered as well.
        runtime.Routines.StopAll(component);
    }

    public void Sweep()
    {
        if (!sweepNeeded)
        {
            return;
        }

        sweepNeeded = false;
        // RemoveAll keeps the remaining entries in order, which the binary search in InsertInOrder
        // relies on.
        update.RemoveAll(static c => c.IsDestroyed);
        fixedUpdate.RemoveAll(static c => c.IsDestroyed);
        lateUpdate.RemoveAll(static c => c.IsDestroyed);
        pendingStart.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Runs a call on a component, logging (not throwing) a failure unless the runtime says otherwise.</summary>
    public void Guard(Component component, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception error) when (runtime.CatchComponentErrors)
        {
            Report(component, error);
        }
    }

    private static int CallOrder(Component a, Component b)
    {
        // Lower order first, then lower sequence: (-10, 7), (0, 3), (0, 5) is sorted.
        var byOrder = a.Order.CompareTo(b.Order);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    }

    private static void InsertInOrder(List<Component> list, Component component)
    {
        // Finds the first entry that sorts after the component. With orders 0, 0, 5 and a newer
        // component of order 0, mid 1 moves low to 2, mid 2 moves high to 2, and it goes in at
        // index 2.
        var low = 0;
        var high = list.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (CallOrder(list[mid], component) <= 0)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        list.Insert(low, component);
    }

    private void Enable(Component component)
    {
        if (component.EnableCalled)
        {
            return;
        }

        // Set before OnEnable, so a nested Enable returns early and a Disable from inside the
        // callback finds the pair open.
        component.EnableCalled = true;
        runtime.MakeCurrent();
        Guard(component, static c => c.OnEnable());
        if (!component.Started && !component.IsDestroyed)
        {
            pendingStart.Add(component);
        }
    }

    private void Disable(Component component)
    {
        // Cleared first, so disabling or destroying the component from within OnDisable does not
        // call it again.
        component.EnableCalled = false;
        runtime.MakeCurrent();
        Guard(component, static c => c.OnDisable());
    }

    private void Report(Component component, Exception error)
        => runtime.Log.Error($"{component.GetType().Name} on '{component.Name}': {error}");
}
