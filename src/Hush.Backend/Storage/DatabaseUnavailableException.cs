namespace Hush.Backend.Storage;

/// <summary>The database could not be reached, read or written (locked, damaged, down): the API answers 503.</summary>
public sealed class DatabaseUnavailableException(string message, Exception inner) : Exception(message, inner);
