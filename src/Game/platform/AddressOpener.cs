using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine.App;
using Engine.Core;

namespace Ostrel.Platform;

/// <summary>
/// Opens web addresses (the terms, the privacy policy, the store page) in the system's browser. Only
/// absolute http and https addresses are opened, and always through the system's opener with the
/// address as one argument, never through a shell command line; anything else is logged and ignored.
/// Where no opener exists the game logs one line and goes on.
/// </summary>
public sealed class AddressOpener
{
    private static readonly ConditionalWeakTable<EngineRuntime, AddressOpener> Bound = new();

    private readonly DebugLog? _log;
    private readonly List<string> _opened = new();

    public AddressOpener(DebugLog? log) => _log = log;

    /// <summary>The opener of the engine running on this thread.</summary>
    public static AddressOpener Current => Bound.GetValue(EngineRuntime.Current, static r => new AddressOpener(r.Log));

    /// <summary>Hands a checked address to the system; replaced in tests so nothing is launched.</summary>
    public Func<string, bool> Launch { get; set; } = LaunchWithSystemOpener;

    /// <summary>Every address handed to <see cref="Launch"/>, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>Opens <paramref name="address"/> if it is an absolute http or https address; true when it was handed on.</summary>
    public bool Open(string? address)
    {
        if (!IsWebAddress(address))
        {
            _log?.Warning($"not opening \"{Shorten(address)}\": only http and https addresses are opened");
            return false;
        }
        _opened.Add(address!);
        bool launched;
        try
        {
            launched = Launch(address!);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            launched = false;
        }
        if (!launched) _log?.Warning($"could not open {address}: no browser opener on this system");
        return launched;
    }

    /// <summary>
    /// Whether <paramref name="address"/> is an absolute http or https address with a host, written as one: no space,
    /// line break, NUL or other control character anywhere (the parser would quietly drop or escape them).
    /// </summary>
    public static bool IsWebAddress(string? address) =>
        !string.IsNullOrWhiteSpace(address)
        && !address.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))
        && Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host)
        && address.Trim() == address;

    private static bool LaunchWithSystemOpener(string address)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            // The shell's own handler for an address: no command line is built.
            info = new ProcessStartInfo(address) { UseShellExecute = true };
        }
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            info.ArgumentList.Add(address);
        }
        using var process = Process.Start(info);
        return process != null;
    }

    private static string Shorten(string? text)
    {
        if (text == null) return "";
        return text.Length <= 80 ? text : text[..80] + "…";
    }
}
