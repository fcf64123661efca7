namespace Rollaway.Tests.Engine;

/// <summary>A fresh folder under the system's temp folder, deleted with everything in it afterwards.</summary>
internal sealed class StorageTestFolder : IDisposable
{
    public StorageTestFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rollaway-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Prefs => System.IO.Path.Combine(Path, "prefs.json");

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
