namespace Hush.Engine;

/// <summary>
/// An optional nested object that was left out of its template: where, and why. <see cref="Missing"/>
/// when its template file does not exist (nothing else names it), otherwise the nested file's own
/// faults have been reported on that file.
/// </summary>
public sealed record LeftOutObject(ContentFault Fault, bool Missing);
