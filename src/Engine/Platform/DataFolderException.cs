namespace Engine.Platform;

/// <summary>A data folder named on the command line that cannot be used; the message says why.</summary>
public sealed class DataFolderException(string message) : IOException(message);
