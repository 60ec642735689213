namespace Splitfire.Testing;

/// <summary>A folder of its own under the system's temporary folder, removed with what it holds when disposed.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir(string prefix = "splitfire-test-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
