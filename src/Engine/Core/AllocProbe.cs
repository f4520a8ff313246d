/*
 * Measures the managed bytes a stretch of code allocates on the current thread and totals them by
 * label. A caller keeps the number from `Start` and hands it to `Stop` or `StopDeep` on the same
 * thread, since the counter is per thread. Both add to `Sums` while `On` is set; `StopDeep` builds
 * its label by walking the object's fields by reflection.
 */
namespace Engine.Core;

// TEMPORARY probe (not to be committed)
public static class AllocProbe
{
    public static bool On;
    public static readonly Dictionary<string, (long Count, long Bytes)> Sums = new();
    private static readonly Dictionary<(string, object?, object?), string> Keys = new();

    public static long Start() => GC.GetAllocatedBytesForCurrentThread();

    public static void Stop(string prefix, object? a, object? b, long start)
    {
        // Read before anything else, so the label and dictionary work below stays out of this
        // measurement.
        long n = GC.GetAllocatedBytesForCurrentThread() - start;
        if (!On || n == 0) return;
        // Reusing the label spares repeated calls the string building, which an enclosing
        // measurement on this thread would count.
        if (!Keys.TryGetValue((prefix, a, b), out var key))
        {
            key = prefix + " " + Name(a) + (b == null ? "" : " / " + Name(b));
            Keys[(prefix, a, b)] = key;
        }
        // A new key leaves `s` at (0, 0): spans of 40 and 24 bytes give (1, 40), then (2, 64).
        Sums.TryGetValue(key, out var s);
        Sums[key] = (s.Count + 1, s.Bytes + n);
    }

    public static void StopDeep(string prefix, object item, long start)
    {
        long n = GC.GetAllocatedBytesForCurrentThread() - start;
        if (!On || n == 0) return;
        var sb = new System.Text.StringBuilder();
        Walk(item, sb, 0, new HashSet<object>(ReferenceEqualityComparer.Instance));
        string key = prefix + " " + sb;
        Sums.TryGetValue(key, out var s);
        Sums[key] = (s.Count + 1, s.Bytes + n);
    }

    private static void Walk(object o, System.Text.StringBuilder sb, int depth, HashSet<object> seen)
    {
        // The depth limit and the reference-compared set end the walk on long chains and cycles.
        if (depth > 5 || !seen.Add(o)) return;
        if (o is Delegate d) { sb.Append(d.Method.DeclaringType?.FullName).Append('.').Append(d.Method.Name).Append(' '); if (d.Target != null) Walk(d.Target, sb, depth + 1, seen); return; }
        var t = o.GetType();
        if (t.Namespace?.StartsWith("R3") != true && depth > 0) { sb.Append('[').Append(t.Name).Append("] "); return; }
        // Reflection omits a base class's private fields, so each level is read separately.
        for (var tt = t; tt != null; tt = tt.BaseType)
            foreach (var f in tt.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType) continue;
                var v = f.GetValue(o);
                if (v == null || v is string) continue;
                if (v is Delegate || f.FieldType.Namespace?.StartsWith("R3") == true || f.FieldType == typeof(object) || v.GetType().Namespace?.StartsWith("R3") == true) Walk(v, sb, depth + 1, seen);
            }
    }

    private static string Name(object? o) => o switch
    {
        null => "",
        Type t => t.FullName ?? t.Name,
        System.Reflection.MethodInfo m => m.DeclaringType?.FullName + "." + m.Name,
        _ => o.ToString() ?? "",
    };
}
