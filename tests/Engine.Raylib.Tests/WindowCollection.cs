/*
 * Keeps window tests from running in parallel with other collections.
 */
namespace Engine.Raylib.Tests;

[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection;
