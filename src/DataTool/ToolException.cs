namespace Bulwark.DataTool;

/// <summary>A failure the tool reports in one line and exits 1 for.</summary>
public sealed class ToolException : Exception
{
    public ToolException(string message)
        : base(message)
    {
    }
}
