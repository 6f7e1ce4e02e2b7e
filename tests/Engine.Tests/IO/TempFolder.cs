/*
 * Gives a test its own uniquely named folder and helpers to write files in it, with cleanup on
 * Dispose. The Path and File members hide the System.IO types, which is why those are written out
 * in full.
 */
namespace Bulwark.Engine.Tests.IO;

/// <summary>A fresh folder under the system temp folder, deleted with the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("bulwark-test-").FullName;
    }

    public string Path { get; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public string Write(string relative, byte[] bytes)
    {
        string file = File(relative);
        // Creates missing parents, so callers can pass nested paths directly.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        System.IO.File.WriteAllBytes(file, bytes);
        return file;
    }

    public string Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        // A file still held open must not turn a passing test into a failure, so an IOException
        // leaves the folder behind.
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}
