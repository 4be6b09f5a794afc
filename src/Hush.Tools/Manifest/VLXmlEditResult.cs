namespace Hush.Tools.Manifest;

/// <summary>What an edit did, so a caller knows whether the document changed and must be saved.</summary>
public enum VLXmlEditResult
{
    /// <summary>Refused or impossible (bad name, bad or empty root path); the reason is logged.</summary>
    Failed = 0,
    Created = 1,
    AlreadyExists = 2,
    Updated = 3,
    Deleted = 4,
    NotFound = 5,
}
