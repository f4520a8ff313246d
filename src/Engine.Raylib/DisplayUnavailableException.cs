namespace Engine.Raylib;

/// <summary>No window can be opened (no display); the message says so in one line and what to do instead.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
