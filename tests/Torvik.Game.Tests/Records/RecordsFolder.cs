namespace Torvik.Game.Tests.Records;

/// <summary>A fresh data folder under the system temp folder, deleted on dispose.</summary>
internal sealed class RecordsFolder : IDisposable
{
    public RecordsFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "torvik-records-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Names of the files in the folder (not below it), sorted.</summary>
    public string[] Names() =>
        Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
