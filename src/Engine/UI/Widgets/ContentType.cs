namespace Palmstorm.Engine.UI;

/// <summary>Which typed characters a text input accepts.</summary>
public enum ContentType
{
    Standard,
    IntegerNumber,
    Alphanumeric,
}
