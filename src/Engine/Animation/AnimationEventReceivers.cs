using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// Finds, once per component type and event name, the parameterless method an animation event calls,
/// and keeps a delegate to it so that firing an event costs a dictionary look-up and a call.
/// </summary>
internal static class AnimationEventReceivers
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<object>?> Cache = new();

    private static readonly MethodInfo MakeInvokerMethod =
        typeof(AnimationEventReceivers).GetMethod(nameof(MakeInvoker), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>A call of <paramref name="name"/> on an instance of <paramref name="type"/>, or null if it has no such method.</summary>
    public static Action<object>? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Build(key.Type, key.Name));

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only component types reach here, and SceneComponent keeps the methods of every type derived from it and of its bases.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "As above: the bases walked are component types too.")]
    [UnconditionalSuppressMessage("Trimming", "IL2060", Justification = "The invoker is instantiated over a reference type, whose shared code a native build always has.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Reached only where dynamic code is supported; a native build calls the method through reflection.")]
    private static Action<object>? Build(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(SceneComponent) && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method == null || method.ContainsGenericParameters) continue;
            if (!RuntimeFeature.IsDynamicCodeSupported)
            {
                var found = method;
                return target => found.Invoke(target, null);
            }
            return (Action<object>)MakeInvokerMethod.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;
        }
        return null;
    }

    private static Action<object> MakeInvoker<T>(MethodInfo method) where T : class
    {
        if (method.ReturnType == typeof(void))
        {
            var call = method.CreateDelegate<Action<T>>();
            return target => call((T)target);
        }
        // A method that returns something (e.g. a routine handle) is called and its result dropped.
        var invoke = method;
        return target => invoke.Invoke(target, null);
    }
}
