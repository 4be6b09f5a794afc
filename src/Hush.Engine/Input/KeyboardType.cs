namespace Hush.Engine;

/// <summary>The key layout an on-screen keyboard offers; the model keeps it for the drawing backend.</summary>
public enum KeyboardType
{
    Default,
    Numeric,
    Decimal,
    Email,
    Url,
    Phone,
}
