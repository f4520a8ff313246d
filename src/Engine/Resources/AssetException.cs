namespace Engine.Resources;

/// <summary>A data asset that cannot be read: names the file and what is wrong in one line.</summary>
public sealed class AssetException(string message, Exception? inner = null) : Exception(message, inner);
