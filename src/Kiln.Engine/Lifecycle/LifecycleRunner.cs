using System.Collections;

namespace KilnEngine;

/// <summary>Brings components in and out of their enabled state and runs the per-frame callbacks.
/// A component is created when its object is first active in the hierarchy, enabled while its object
/// is active and it is enabled, and started once, in the first start pass after it was enabled.</summary>
internal sealed class LifecycleRunner(World world)
{
    private readonly List<Component> _live = [];
    private List<Component> _pendingStart = [];

    /// <summary>Brings one component's state in line with its object and its own flags.</summary>
    public void Refresh(Component component)
    {
        if (component.IsDestroyed || !component.IsAttached)
        {
            return;
        }

        var active = component.gameObject.activeInHierarchy && !component.DestroyRequestedNow;
        if (active && !component.Created)
        {
            component.Created = true;
            Call(component, LifecycleNames.OnCreated);
            if (component.IsDestroyed)
            {
                return;
            }

            active = component.gameObject.activeInHierarchy && !component.DestroyRequestedNow;
        }

        var shouldLive = active && component.EnabledSelf;
        if (shouldLive && !component.Live)
        {
            component.Live = true;
            if (!component.InLiveList)
            {
                component.InLiveList = true;
                _live.Add(component);
            }

            if (!component.Started && !component.StartQueued)
            {
                component.StartQueued = true;
                _pendingStart.Add(component);
            }

            Call(component, LifecycleNames.OnEnabled);
        }
        else if (!shouldLive && component.Live)
        {
            component.Live = false;
            Call(component, LifecycleNames.OnDisabled);
            if (component is Behaviour behaviour)
            {
                world.Routines.StopAll(behaviour);
            }
        }
    }

    /// <summary>Refreshes an object's components, then its children's, depth first.</summary>
    public void RefreshTree(GameObject root)
    {
        foreach (var component in root.ComponentList.ToArray())
        {
            Refresh(component);
        }

        foreach (var child in root.transform.ChildList.ToArray())
        {
            RefreshTree(child.gameObject);
        }
    }

    /// <summary>Starts every component that was enabled before this pass began.</summary>
    public void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        var batch = _pendingStart;
        _pendingStart = [];
        foreach (var component in batch)
        {
            component.StartQueued = false;
            if (!component.Live || component.Started || component.IsDestroyed)
            {
                continue;
            }

            component.Started = true;
            var (_, result) = Call(component, LifecycleNames.OnStart);
            if (result is IEnumerator routine && component is Behaviour { Live: true } behaviour)
            {
                behaviour.StartRoutine(routine);
            }
        }
    }

    /// <summary>Calls a frame callback on every started, enabled component, in enable order.
    /// Components enabled during the pass wait for their start.</summary>
    public void RunUpdate(string name)
    {
        var count = _live.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _live[i];
            if (component.Live && component.Started)
            {
                Call(component, name);
            }
        }
    }

    public void RaiseAll(string name, object? argument, bool hasArgument)
    {
        foreach (var component in _live.ToArray())
        {
            if (component.Live)
            {
                CallbackMethods.Call(component, name, argument, hasArgument);
            }
        }
    }

    public void RaiseOn(GameObject target, string name, object? argument, bool hasArgument)
    {
        foreach (var component in target.ComponentList.ToArray())
        {
            if (component.Live)
            {
                CallbackMethods.Call(component, name, argument, hasArgument);
            }
        }
    }

    /// <summary>Calls OnDestroyed on a component that was created, once.</summary>
    public void NotifyDestroyed(Component component)
    {
        if (component.Created && !component.DestroyedNotified)
        {
            component.DestroyedNotified = true;
            Call(component, LifecycleNames.OnDestroyed);
        }
    }

    /// <summary>Drops disabled components from the update list, keeping the order of the rest.</summary>
    public void Compact()
    {
        _live.RemoveAll(static c =>
        {
            if (c.Live && !c.IsDestroyed)
            {
                return false;
            }

            c.InLiveList = false;
            return true;
        });
    }

    private static (bool Found, object? Result) Call(Component component, string name) =>
        CallbackMethods.Call(component, name, null, false);
}
