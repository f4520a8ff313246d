using System.Numerics;

namespace Engine.Replay;

/// <summary>
/// One frame of an input tape: its length, the raw events that reached the input since the frame before
/// (in order), the network answers given during it, and the stick, pointer and screen size the frame starts with.
/// </summary>
public sealed class TapeFrame
{
    public double Delta { get; set; }

    public List<(TapeEvent Kind, int Finger, Vector2 Value, bool Flag)> Events { get; } = new();

    public Vector2 Stick { get; set; }

    public Vector2? Pointer { get; set; }

    public Vector2 Screen { get; set; }

    /// <summary>The answers to "can the internet be reached" given during the frame, in order.</summary>
    public List<bool> Net { get; } = new();
}
