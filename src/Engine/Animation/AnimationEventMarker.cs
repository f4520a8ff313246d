namespace Engine.Animation;

/// <summary>A point of a clip, as a fraction of its length, at which a named method is called.</summary>
public readonly record struct AnimationEventMarker(float NormalizedTime, string FunctionName);
