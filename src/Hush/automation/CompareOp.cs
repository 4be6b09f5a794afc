namespace Hush.Automation;

/// <summary>The comparisons of an expect line.</summary>
public enum CompareOp
{
    Equal,
    NotEqual,
    Less,
    LessOrEqual,
    Greater,
    GreaterOrEqual,
}
