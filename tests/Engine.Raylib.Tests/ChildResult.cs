namespace Engine.Raylib.Tests;

/// <summary>What a child process left behind.</summary>
public sealed record ChildResult(int ExitCode, string Output, string Error);
