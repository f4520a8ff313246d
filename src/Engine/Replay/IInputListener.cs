using System.Numerics;

namespace Engine.Replay;

/// <summary>Hears every raw event that reaches the input and the application state, as it arrives.</summary>
internal interface IInputListener
{
    void Pointer(TapeEvent kind, int finger, Vector2 at);

    void Key(TapeEvent kind, Vector2 value);

    void App(TapeEvent kind, bool value);
}
