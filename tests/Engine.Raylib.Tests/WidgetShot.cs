namespace Engine.Raylib.Tests;

/// <summary>The probe's widgets scene (see <see cref="WidgetProbe"/>).</summary>
public sealed class WidgetShot() : ProbeShot("widgets", 6);
