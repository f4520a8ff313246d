using Engine.Scene;

namespace Ostrel.Content;

/// <summary>
/// Simple stand-in templates built from lit primitives: right sizes, right names, distinct colours.
/// Each feature replaces its own with the real template (view components, colliders, effects) as it lands.
/// Characters stand with their root at their feet and face +Z.
/// </summary>
public static class PlaceholderTemplates
{
    /// <summary>An empty interface root until the screen exists.</summary>
    public static Template Screen(string name) => new(name, _ => { });
}
