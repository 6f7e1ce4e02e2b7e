namespace Data;

/// <summary>Kept for the import's vocabulary; no member carries it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataRepeatFieldAttribute : Attribute
{
}
