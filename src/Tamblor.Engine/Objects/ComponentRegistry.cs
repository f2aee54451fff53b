/*
 * Keeps the lists that drive Start, Update and LateUpdate, and runs component hooks so that an
 * exception is logged instead of stopping the loop. Components register when they become live and
 * unregister when they go dormant. Unregistering leaves a null hole, which keeps indices steady
 * while a pass is running; Compact removes the holes and therefore must not run inside a pass.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tamblor.Engine;

/// <summary>The live components of one instance, in the order they became live, and their per-frame hooks.</summary>
internal sealed class ComponentRegistry
{
    /// <summary>
    /// Shared by all registries, so a type already cached needs no further reflection.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Late)> Overrides = new();

    private readonly List<Component?> updating = [];
    private readonly List<Component?> lateUpdating = [];
    private readonly List<Component> pendingStart = [];
    private readonly Logger log;
    private int nulls;

    public ComponentRegistry(Logger log) => this.log = log;

    /// <summary>
    /// Counts list entries, not components: one overriding both hooks counts twice, one overriding
    /// neither counts zero.
    /// </summary>
    public int LiveCount => updating.Count + lateUpdating.Count - nulls;

    public void Register(Component component)
    {
        var (update, late) = Overrides.GetOrAdd(component.GetType(), Inspect);
        if (update)
        {
            updating.Add(component);
        }
        if (late)
        {
            lateUpdating.Add(component);
        }
        if (!component.Started)
        {
            // A component disabled and enabled again before its Start is listed twice; the Started
            // flag keeps Start from running twice.
            pendingStart.Add(component);
        }
    }

    /// <summary>Whether a live component still waits for its Start, which the next frame runs.</summary>
    public bool HasStartsDue()
    {
        foreach (var c in pendingStart)
        {
            if (!c.Started && c.IsLive)
            {
                return true;
            }
        }
        return false;
    }

    public void Unregister(Component component)
    {
        Remove(updating, component);
        Remove(lateUpdating, component);
    }

    public void RunStarts()
    {
        // Count is read again each time, so components registered by a Start hook are started in
        // this same pass.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (!c.Started && c.IsLive)
            {
                // Set before the hook, so Start is not retried if it throws.
                c.Started = true;
                c.RunStart();
            }
        }
        pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    public void RunUpdates()
    {
        // The count is fixed up front, so components added during the pass wait for the next one.
        var count = updating.Count;
        for (var i = 0; i < count; i++)
        {
            var c = updating[i];
            if (c is { Started: true, IsLive: true })
            {
                Invoke(c, static x => x.Update(), "Update");
            }
        }
    }

    public void RunLateUpdates()
    {
        var count = lateUpdating.Count;
        for (var i = 0; i < count; i++)
        {
            var c = lateUpdating[i];
            if (c is { Started: true, IsLive: true })
            {
                Invoke(c, static x => x.LateUpdate(), "LateUpdate");
            }
        }
    }

    /// <summary>Drops the holes left by components that went dormant during the frame.</summary>
    public void Compact()
    {
        if (nulls == 0)
        {
            return;
        }
        updating.RemoveAll(static c => c is null);
        lateUpdating.RemoveAll(static c => c is null);
        nulls = 0;
    }

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "The loop's isolation boundary: a failing game callback is logged and the frame goes on.")]
    public void Invoke(Component component, Action<Component> hook, string name)
    {
        try
        {
            hook(component);
        }
        catch (Exception ex)
        {
            log.Error($"{component.GetType().Name}.{name} on {component.GameObject} failed: {ex}");
        }
    }

    private void Remove(List<Component?> list, Component component)
    {
        var index = list.IndexOf(component);
        if (index >= 0)
        {
            // Removing the entry would shift later ones and make a running pass skip a component.
            list[index] = null;
            nulls++;
        }
    }

    private static (bool, bool) Inspect(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // GetMethod finds the most derived version, so a declaring type other than Component means
        // an override. A class overriding only Update yields (true, false).
        var update = type.GetMethod(nameof(Component.Update), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
        var late = type.GetMethod(nameof(Component.LateUpdate), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
        return (update, late);
    }
}
