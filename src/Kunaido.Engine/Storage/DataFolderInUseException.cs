namespace Kunaido.Engine.Storage;

/// <summary>Another copy of the game holds the data folder's run lock.</summary>
public sealed class DataFolderInUseException(string message) : IOException(message);
