using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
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

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, Find);

    private const DynamicallyAccessedMemberTypes KeptMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Only component types reach here, and SceneComponent keeps the methods of every type derived from it.")]
    private static ComponentHooks Find(Type t)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(t, "Update")) hooks |= ComponentHooks.Update;
        if (Overrides(t, "FixedUpdate")) hooks |= ComponentHooks.FixedUpdate;
        if (Overrides(t, "LateUpdate")) hooks |= ComponentHooks.LateUpdate;
        if (Overrides(t, "Start")) hooks |= ComponentHooks.Start;
        if (Overrides(t, "OnTriggerEnter")) hooks |= ComponentHooks.TriggerEnter;
        return hooks;
    }

    /// <summary>
    /// Whether a type below <see cref="SceneComponent"/> overrides its hook <paramref name="name"/>: a virtual method of
    /// that name without a new slot, declared on the type or a base. The declarations are read one type at a time
    /// (a native build answers no base-definition look-ups).
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The bases walked are component types too, whose methods SceneComponent keeps.")]
    private static bool Overrides([DynamicallyAccessedMembers(KeptMethods)] Type t, string name)
    {
        for (Type? type = t; type != null && type != typeof(SceneComponent); type = type.BaseType)
        {
            if (DeclaredOverride(type, name)) return true;
        }
        return false;
    }

    private static bool DeclaredOverride([DynamicallyAccessedMembers(KeptMethods)] Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (m.Name == name && m.IsVirtual && (m.Attributes & MethodAttributes.NewSlot) == 0 && m.GetParameters().Length == HookParameters(name)) return true;
        }
        return false;
    }

    private static int HookParameters(string name) => name == "OnTriggerEnter" ? 1 : 0;
}
