namespace Engine.Storage;

/// <summary>Another game runs on the same data folder; the message says so in one line.</summary>
public sealed class DataFolderInUseException(string message) : IOException(message);
