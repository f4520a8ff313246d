/*
 * Uses reflection to find which hook methods a component type overrides, packed as flags and
 * cached by type. SceneObject.AddComponent stores them on the component, and ComponentRegistry
 * reads them to list it only for phases it implements.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scene;

[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Start = 8,
    TriggerEnter = 16,
}

/// <summary>Which per-frame methods a component type overrides, found once per type.</summary>
internal static class ComponentHookTable
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var hooks = ComponentHooks.None;
        if (Overrides(t, "Update")) hooks |= ComponentHooks.Update;
        if (Overrides(t, "FixedUpdate")) hooks |= ComponentHooks.FixedUpdate;
        if (Overrides(t, "LateUpdate")) hooks |= ComponentHooks.LateUpdate;
        if (Overrides(t, "Start")) hooks |= ComponentHooks.Start;
        if (Overrides(t, "OnTriggerEnter")) hooks |= ComponentHooks.TriggerEnter;
        return hooks;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // The base definition must be SceneComponent's virtual, so an unrelated method of the same
        // name does not count. An override inherited from an intermediate class does.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(SceneComponent) && m.DeclaringType != typeof(SceneComponent);
    }
}
