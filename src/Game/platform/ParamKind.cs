namespace Ostrel.Platform;

/// <summary>The type of an analytics parameter value.</summary>
public enum ParamKind
{
    Int,
    Text,
    Bool,
}
