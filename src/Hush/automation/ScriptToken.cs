namespace Hush.Automation;

/// <summary>One word of a script line; quoted words keep their spaces and are always text.</summary>
public readonly record struct ScriptToken(string Text, bool Quoted);
