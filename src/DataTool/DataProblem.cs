namespace Bulwark.DataTool;

/// <summary>One data problem: which sheet, which row and which field, and what is wrong.</summary>
public readonly record struct DataProblem(string Sheet, string Row, string Field, string Message)
{
    public override string ToString() => $"{Sheet} [{Row}] {Field}: {Message}";
}
