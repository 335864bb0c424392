namespace KelvoChase.Engine.Storage;

/// <summary>
/// A data folder of its own under the system's temporary folder, for a session that must keep
/// nothing (a check, a preview, a render): made at once, removed with everything in it when
/// disposed. A folder that cannot be removed (a file still open elsewhere) is left behind quietly.
/// </summary>
public sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
