namespace Hush.Engine;

/// <summary>A member set to a value, and where the file wrote it.</summary>
internal sealed record TemplateField(TypeMember Member, TemplateValue Value, string JsonPath);
