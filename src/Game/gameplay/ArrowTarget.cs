using Engine.Scene;

/// <summary>
/// What the aim arrow points at and how far away it is: a small value the level writes every frame. The
/// level writes it with a forced notification, so every frame reaches the subscribers even when the values
/// repeat, and a value allocates nothing.
/// </summary>
public readonly record struct ArrowTarget(Transform? target, float dist);
