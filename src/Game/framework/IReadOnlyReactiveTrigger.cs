namespace Ostrel.External;

/// <summary>The subscribe side of a trigger.</summary>
public interface IReadOnlyReactiveTrigger
{
    /// <summary>Runs <paramref name="action"/> on every later <see cref="ReactiveTrigger.Notify"/>; nothing runs now.</summary>
    IDisposable Subscribe(Action action);
}
