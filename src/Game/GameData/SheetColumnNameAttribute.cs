namespace Data;

/// <summary>The designer sheet column a record member is read from.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SheetColumnNameAttribute : Attribute
{
    public SheetColumnNameAttribute(string columnName)
    {
        ColumnName = columnName;
    }

    public string ColumnName { get; }
}
