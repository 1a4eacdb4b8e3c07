namespace Railhaul.Platform.Storage;

/// <summary>The kind of value a save key holds.</summary>
public enum SaveValueType
{
    Int,
    Float,
    String,
}
