namespace Engine.App;

/// <summary>
/// The territory (region) of the user's locale as a two-letter code ("DE", "US"), or null where none is
/// known. On Linux and other Unix systems it is read as the C library reads the locale of messages: from
/// LC_ALL, else LC_MESSAGES, else LANG; the program's globalization settings keep it from the culture.
/// On Windows and macOS it is the region chosen in the system's settings.
/// </summary>
public static class UserRegion
{
    /// <summary>The user's territory, as this system keeps it.</summary>
    public static string? FromSystem()
    {
        if (OperatingSystem.IsWindows()) return FromWindowsSettings();
        if (OperatingSystem.IsMacOS()) return FromMacSettings() ?? FromEnvironment(Environment.GetEnvironmentVariable);
        return FromEnvironment(Environment.GetEnvironmentVariable);
    }

    /// <summary>The region chosen in Windows' settings: its two-letter name, else the territory of the user's locale name ("de-DE").</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    private static string? FromWindowsSettings()
    {
        try
        {
            if (Microsoft.Win32.Registry.GetValue(@"HKEY_CURRENT_USER\Control Panel\International\Geo", "Name", null) is string geo && IsTerritory(geo))
                return geo.ToUpperInvariant();
            return Microsoft.Win32.Registry.GetValue(@"HKEY_CURRENT_USER\Control Panel\International", "LocaleName", null) is string name
                ? FromLocale(name.Replace('-', '_'))
                : null;
        }
        catch (Exception ex) when (ex is System.Security.SecurityException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The locale chosen in macOS' settings ("en_GB", "de_DE@rg=chzzzz"), as the system's own reader tells it.</summary>
    private static string? FromMacSettings()
    {
        try
        {
            var info = new System.Diagnostics.ProcessStartInfo("defaults") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in (ReadOnlySpan<string>)["read", "-g", "AppleLocale"]) info.ArgumentList.Add(a);
            using var process = System.Diagnostics.Process.Start(info);
            if (process == null) return null;
            var text = process.StandardOutput.ReadToEnd().Trim();
            return process.WaitForExit(2000) && process.ExitCode == 0 ? FromLocale(text) : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>The territory of the locale that LC_ALL, LC_MESSAGES or LANG (the first one set and not empty) names.</summary>
    public static string? FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = variable(name);
            if (!string.IsNullOrEmpty(value)) return FromLocale(value);
        }
        return null;
    }

    /// <summary>
    /// The territory of a POSIX locale name, language[_territory][.codeset][@modifier]: "de_DE.UTF-8" is "DE";
    /// "C", "POSIX", "C.UTF-8", "de" and anything malformed name none.
    /// </summary>
    public static string? FromLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return null;
        int end = locale.IndexOfAny(['.', '@']);
        var name = end < 0 ? locale : locale[..end];
        int bar = name.IndexOf('_');
        if (bar <= 0) return null;
        var territory = name[(bar + 1)..];
        return IsTerritory(territory) ? territory.ToUpperInvariant() : null;
    }

    private static bool IsTerritory(string code) => code.Length == 2 && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]);
}
