namespace Data;

/// <summary>A nested record array filled from the rows grouped under one parent row.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataGroupFieldAttribute : Attribute
{
}
