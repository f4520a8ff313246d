namespace Engine.Raylib.Tests;

/// <summary>
/// Tests that open a window, or run the whole game in this process (which holds one game at a time),
/// run one after another and beside nothing else.
/// </summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection;
