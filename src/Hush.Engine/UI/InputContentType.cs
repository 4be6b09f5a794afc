namespace Hush.Engine.UI;

/// <summary>What a text input accepts and how it shows it.</summary>
public enum InputContentType
{
    Standard,

    /// <summary>Shown as asterisks.</summary>
    Password,

    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,

    /// <summary>Digits, one decimal point and an optional leading minus.</summary>
    DecimalNumber,
}
