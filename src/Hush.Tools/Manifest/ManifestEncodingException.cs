namespace Hush.Tools.Manifest;

/// <summary>A manifest whose bytes this tool could not keep as they are; it is left untouched.</summary>
public sealed class ManifestEncodingException(string message) : Exception(message);
