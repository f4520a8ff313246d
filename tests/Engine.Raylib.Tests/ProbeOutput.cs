namespace Engine.Raylib.Tests;

/// <summary>Reads the NAME=VALUE fields a probe or the game prints.</summary>
public static class ProbeOutput
{
    /// <summary>The value of <paramref name="name"/>; fails the test when it was not printed.</summary>
    public static string Field(string output, string name)
    {
        var token = output.Split(new[] { ' ', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(t => t.StartsWith(name + "=", StringComparison.Ordinal));
        Assert.True(token != null, $"no {name} in: {output}");
        return token![(name.Length + 1)..];
    }

    public static long Count(string output, string name) =>
        long.Parse(Field(output, name), System.Globalization.CultureInfo.InvariantCulture);
}
