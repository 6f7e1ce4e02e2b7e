namespace Data;

/// <summary>The row of the basic sheet that fills one row record of <see cref="BasicData"/>; its members come from cells A1, A2, ...</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class BasicSheetRowNameAttribute : Attribute
{
    public BasicSheetRowNameAttribute(string rowName)
    {
        RowName = rowName;
    }

    public string RowName { get; }
}
