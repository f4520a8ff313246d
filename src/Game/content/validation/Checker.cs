using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Ostrel.Content.Validation;

/// <summary>
/// The rules shared by every file's check, noting each broken one against the file being checked. Every
/// number must be finite and inside the limit of its kind, so that no authored value can overflow the
/// world or the coin balance.
/// </summary>
internal sealed class Checker(string file, List<ContentProblem> sink)
{
    /// <summary>Farthest a position may lie from the origin on any axis, in world units.</summary>
    public const float MaxCoordinate = 10_000f;

    /// <summary>Largest size of a piece of geometry on any axis, in world units.</summary>
    public const float MaxSize = 1_000f;

    public string File { get; } = file;

    public int Count { get; private set; }

    public void Add(string place, string what)
    {
        Count++;
        sink.Add(new ContentProblem(File, place, what));
    }

    /// <summary>The members that must be written in an object (null counts as not written); false if any is not.</summary>
    public bool Require(JsonElement obj, string place, params string[] members)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            Add(place, $"must be an object, not {Kind(obj)}");
            return false;
        }
        bool ok = true;
        foreach (var m in members)
        {
            if (!obj.TryGetProperty(m, out var v))
            {
                Add(Join(place, m), "is missing");
                ok = false;
            }
            else if (v.ValueKind == JsonValueKind.Null)
            {
                Add(Join(place, m), "is null");
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>How many items the lists named hold together, where they are lists.</summary>
    public static int Length(JsonElement obj, params string[] members)
    {
        int n = 0;
        if (obj.ValueKind != JsonValueKind.Object) return 0;
        foreach (var m in members)
        {
            if (obj.TryGetProperty(m, out var list) && list.ValueKind == JsonValueKind.Array) n += list.GetArrayLength();
        }
        return n;
    }

    /// <summary>The lists named hold at most <paramref name="max"/> items together (said at the first of them).</summary>
    public void AtMost(JsonElement obj, int max, string what, params string[] members)
    {
        int n = Length(obj, members);
        if (n > max) Add(members[0], $"{(members.Length > 1 ? "with " + string.Join(" and ", members[1..]) + " holds" : "holds")} {n} {what}, more than the {max} a level may have");
    }

    /// <summary>A list member, when written, must be a list of objects; each one is handed to <paramref name="each"/>.</summary>
    public void EachObject(JsonElement obj, string member, bool required, Action<JsonElement, string> each)
    {
        if (!obj.TryGetProperty(member, out var list) || (!required && list.ValueKind == JsonValueKind.Null)) return;
        if (list.ValueKind != JsonValueKind.Array)
        {
            Add(member, $"must be a list, not {Kind(list)}");
            return;
        }
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            string place = $"{member}[{i++}]";
            if (item.ValueKind != JsonValueKind.Object) Add(place, $"must be an object, not {Kind(item)}");
            else each(item, place);
        }
    }

    /// <summary>No null anywhere below <paramref name="e"/>, but for the members named in <paramref name="allowed"/>.</summary>
    public void NoNulls(JsonElement e, string place, IReadOnlySet<string> allowed)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var m in e.EnumerateObject())
                {
                    if (m.Value.ValueKind == JsonValueKind.Null && !allowed.Contains(m.Name)) Add(Join(place, m.Name), "is null");
                    else NoNulls(m.Value, Join(place, m.Name), allowed);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    string at = $"{place}[{i++}]";
                    if (item.ValueKind == JsonValueKind.Null) Add(at, "is null");
                    else NoNulls(item, at, allowed);
                }
                break;
        }
    }

    public void NotEmpty<T>(string place, T[]? list, string why)
    {
        if (list is { Length: 0 }) Add(place, $"must not be empty ({why})");
    }

    public void Number(string place, float v, float min, float max)
    {
        if (!float.IsFinite(v)) Add(place, $"{Show(v)} is not a finite number");
        else if (v < min || v > max) Add(place, $"{Show(v)} is outside {Show(min)}..{Show(max)}");
    }

    public void Number(string place, int v, int min, int max)
    {
        if (v < min || v > max) Add(place, $"{v.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>A place in the world: finite and within <see cref="MaxCoordinate"/> on every axis.</summary>
    public bool Position(string place, Vector3 p)
    {
        if (!Finite(p))
        {
            Add(place, $"{Show(p)} is not made of finite numbers");
            return false;
        }
        float far = MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z)));
        if (far > MaxCoordinate)
        {
            Add(place, $"{Show(p)} lies beyond the limit of {Show(MaxCoordinate)} units from the origin");
            return false;
        }
        return true;
    }

    /// <summary>A size: finite, above 0 and at most <paramref name="max"/> on every axis.</summary>
    public bool Size(string place, Vector3 s, float max)
    {
        if (!Finite(s))
        {
            Add(place, $"{Show(s)} is not made of finite numbers");
            return false;
        }
        if (s.X <= 0 || s.Y <= 0 || s.Z <= 0 || s.X > max || s.Y > max || s.Z > max)
        {
            Add(place, $"{Show(s)} must be above 0 and at most {Show(max)} on every axis");
            return false;
        }
        return true;
    }

    public void WebAddress(string place, string? address, bool required)
    {
        if (string.IsNullOrEmpty(address))
        {
            if (required) Add(place, "is empty; an http or https address is needed");
            return;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            Add(place, $"'{address}' is not an http or https address");
    }

    public static string Join(string place, string member) => place.Length == 0 ? member : $"{place}.{member}";

    public static string Show(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    public static string Show(Vector3 v) => $"[{Show(v.X)}, {Show(v.Y)}, {Show(v.Z)}]";

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        _ => "true or false",
    };
}
